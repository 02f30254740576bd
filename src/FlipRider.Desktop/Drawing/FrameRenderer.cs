using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// One picture of the model: the main camera's background, the world, the UI canvases over it,
/// then the host's own banner. The caller opens and closes the target (the window or a texture).
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCamera = new(0, 0, 0, 255);

    private readonly TextureCache textures;
    private readonly GameFont font;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;

    public FrameRenderer(string assetsDirectory)
    {
        textures = new TextureCache(assetsDirectory);
        font = GameFont.Load(assetsDirectory);
        Layout = new TextLayout(font);
        world = new WorldRenderer(textures);
        ui = new UiRenderer(textures, Layout);
    }

    public TextLayout Layout { get; }

    public void Draw(Runtime runtime, Vector2 screenSize, NoticeBanner? banner)
    {
        var camera = runtime.HasQuit ? null : Camera.Main;
        Raylib.ClearBackground(camera != null ? camera.BackgroundColor.ToRaylib() : NoCamera);
        if (camera != null)
        {
            world.Draw(runtime, camera, screenSize);
        }

        ui.Draw(runtime, screenSize);
        banner?.Draw(Layout, screenSize);
    }

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
    }
}
