using System.Numerics;
using FlipRider.Desktop.Drawing;
using FlipRider.Engine;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>Saving pictures of the game as PNG files.</summary>
internal static class Screenshot
{
    public static bool Export(Image image, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot make the folder for the screenshot {path}: {e.Message}");
            return false;
        }

        // The colours are the finished picture; the alpha only counts what translucent panels wrote over it,
        // and a viewer would show those places washed out. The window shows it opaque, so the file does too.
        // A copy: the caller unloads the image it gave, and the format change replaces the pixel buffer.
        var opaque = Raylib.ImageCopy(image);
        Raylib.ImageFormat(ref opaque, PixelFormat.UncompressedR8G8B8);
        var written = Raylib.ExportImage(opaque, path);
        Raylib.UnloadImage(opaque);
        if (!written)
        {
            Log.Error($"Cannot write the screenshot {path}.");
            return false;
        }

        Log.Info($"Screenshot saved to {path}.");
        return true;
    }

    /// <summary>
    /// A headless run has no window: its last frame is drawn once into a texture of a hidden window
    /// made just for this. That needs a display (e.g. xvfb-run); without one it says so and returns false.
    /// </summary>
    public static bool DrawHeadless(Runtime runtime, string assetsDirectory, string path, int width, int height)
    {
        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            Log.Error($"--screenshot with --headless draws in a hidden window, but {why}; no screenshot was saved.");
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("--screenshot with --headless could not make its hidden window; no screenshot was saved.");
            return false;
        }

        try
        {
            using var renderer = new FrameRenderer(assetsDirectory);
            var target = Raylib.LoadRenderTexture(width, height);
            runtime.ScreenSize = new Vector2(width, height);
            Raylib.BeginTextureMode(target);
            renderer.Draw(runtime, runtime.ScreenSize, banner: null);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);

            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var saved = Export(image, path);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            return saved;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
