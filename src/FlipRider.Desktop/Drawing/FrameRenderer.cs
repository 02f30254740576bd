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
    private readonly ScenePictures pictures;

    public FrameRenderer(string assetsDirectory)
    {
        textures = new TextureCache(assetsDirectory) { WaitForPictures = true };
        pictures = new ScenePictures(textures);
        font = GameFont.Load(assetsDirectory);
        Layout = new TextLayout(font);
        world = new WorldRenderer(textures);
        ui = new UiRenderer(textures, Layout);
    }

    public TextLayout Layout { get; }

    /// <summary>
    /// True (the default): a draw waits for every picture it shows. False (the game's window): pictures
    /// are made in the background and one not ready yet is left out for a frame or two.
    /// </summary>
    public bool WaitForPictures
    {
        get => textures.WaitForPictures;
        set => textures.WaitForPictures = value;
    }

    /// <summary>Makes every picture of the model's scene now, before the clock starts.</summary>
    public void PreloadNow(Runtime runtime, Vector2 screenSize)
    {
        if (!runtime.HasQuit)
        {
            pictures.Update(runtime, screenSize);
        }

        textures.FinishAll();
    }

    public void Draw(Runtime runtime, Vector2 screenSize, NoticeBanner? banner)
    {
        textures.BeginFrame();
        if (!runtime.HasQuit)
        {
            pictures.Update(runtime, screenSize);
        }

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
