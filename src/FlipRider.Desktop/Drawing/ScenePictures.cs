using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Asks the texture cache for every picture a scene can show, at the size it would be drawn now, as soon
/// as the scene is switched in: the world's sprites and tiles and every canvas image, shown or not (a
/// panel that opens later, the level behind the loading panel). What is shown comes first, with every
/// worker; what is not, on one worker.
/// </summary>
internal sealed class ScenePictures
{
    private readonly TextureCache textures;
    private Scene? scene;
    private Vector2 screenSize;

    public ScenePictures(TextureCache textures)
    {
        this.textures = textures;
    }

    /// <summary>Once per scene and window size; cheap otherwise.</summary>
    public void Update(Runtime runtime, Vector2 screen)
    {
        var active = runtime.Scenes.Active;
        if (active == scene && screen == screenSize)
        {
            return;
        }

        scene = active;
        screenSize = screen;
        var camera = Camera.Main;
        WorldView? view = camera != null ? new WorldView(camera, screen) : null;
        foreach (var shown in (ReadOnlySpan<bool>)[true, false])
        {
            Walk(active.Roots, view, shown);
            Walk(runtime.Scenes.Persistent.Roots, view, shown);
        }
    }

    private void Walk(IReadOnlyList<GameObject> roots, WorldView? view, bool shown)
    {
        foreach (var root in roots)
        {
            Visit(root, view, shown, null, default);
        }
    }

    private void Visit(GameObject obj, WorldView? view, bool shown, Canvas? canvas, Rect parentRect)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var rect = parentRect;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c:
                    canvas = c;
                    rect = c.Area;
                    break;
                case RectTransform r when canvas != null && r.GameObject.GetComponent<Canvas>() == null:
                    rect = r.ComputeRect(parentRect);
                    break;
            }
        }

        if (obj.ActiveInHierarchy == shown)
        {
            for (var i = 0; i < components.Count; i++)
            {
                Ask(components[i], view, canvas, rect, shown);
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Visit(obj.Transform.GetChild(i).GameObject, view, shown, canvas, rect);
        }
    }

    /// <summary>The same sizes the renderers will ask for.</summary>
    private void Ask(Component component, WorldView? view, Canvas? canvas, in Rect rect, bool shown)
    {
        switch (component)
        {
            case SpriteRenderer { Sprite: { } sprite } r when view is { } v:
                var scale = r.Transform.LossyScale;
                textures.Preload(sprite.Path, sprite.Width * MathF.Abs(scale.X) * v.PixelsPerUnit, sprite.Height * MathF.Abs(scale.Y) * v.PixelsPerUnit, shown);
                break;
            case PolygonRenderer { FillTexture: { } tile } when view is { } v:
                textures.Preload(tile.Path, tile.Width * v.PixelsPerUnit, tile.Height * v.PixelsPerUnit, shown);
                break;
            case Image { Sprite: { } sprite } image when canvas != null:
                var screen = canvas.CanvasToScreen(image.GetDrawRect(rect));
                textures.Preload(sprite.Path, screen.Width, screen.Height, shown);
                break;
        }
    }
}
