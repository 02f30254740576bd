using System.Numerics;
using FlipRider.Desktop.Drawing;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>The game's window: opening it, full screen on F11 or Alt+Enter, and a screen for a message.</summary>
internal static class DesktopWindow
{
    public const string Title = "FlipRider";
    private const int FallbackRefreshRate = 60;

    private const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    public static bool Open(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Multisampling is fixed when a window is made, and only a made window tells what draws it. Raylib
        // keeps the flags of a closed window, so the first window is hidden and without multisampling:
        // a CPU renderer keeps it, a GPU gets a new one with multisampling.
        Raylib.SetConfigFlags(Flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        var renderer = GraphicsDriver.RendererName();
        if (GraphicsDriver.IsSoftware(renderer))
        {
            FlipRider.Engine.Log.Info($"Drawing with {renderer}, without multisampling: it costs about 30 ms a frame on the CPU.");
        }
        else
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, Title);
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 180);

        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        // Vsync paces the frames where the driver has it; the cap keeps a software display from spinning.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.Fps ?? (refresh > 0 ? refresh : FallbackRefreshRate));
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    public static Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>F11 or Alt+Enter: a borderless window over the whole monitor, and back.</summary>
    public static void ToggleFullscreenIfAsked()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Shows a message that stops the game until a key is pressed, the window closes, or the time is up.</summary>
    public static void ShowMessage(string message, string assetsDirectory, float seconds)
    {
        using var renderer = new FrameRenderer(assetsDirectory);
        var shown = 0f;
        while (!Raylib.WindowShouldClose() && shown < seconds)
        {
            Raylib.BeginDrawing();
            NoticeBanner.DrawFullScreen(renderer.Layout, message, Size);
            Raylib.EndDrawing();
            shown += Raylib.GetFrameTime();
            if (shown > 0.5f && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
            {
                break;
            }
        }
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
