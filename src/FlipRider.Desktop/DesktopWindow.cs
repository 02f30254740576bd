using System.Diagnostics;
using System.Numerics;
using FlipRider.Desktop.Drawing;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>The game's window: opening it, full screen on F11 or Alt+Enter, and a screen for a message.</summary>
internal static class DesktopWindow
{
    public const string Title = "FlipRider";
    private const int FallbackRefreshRate = 60;

    private static long frameBudgetTicks = Stopwatch.Frequency / FallbackRefreshRate;
    private static long nextPresent;

    private const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    /// <summary>The plain reason when the window cannot be made, shown with the error.</summary>
    public const string NotReady =
        "no window with a drawing context could be made on the display (it may have gone away as the game started)";

    /// <summary>Opens the window; null when it is ready to draw in, else why not (nothing was drawn).</summary>
    public static string? Open(DesktopOptions options) => Open(options, RaylibWindowMaker.Instance);

    internal static string? Open(DesktopOptions options, IWindowMaker maker)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Multisampling is fixed when a window is made, and only a made window tells what draws it. Raylib
        // keeps the flags of a closed window, so the first window is hidden and without multisampling:
        // a CPU renderer keeps it, a GPU gets a new one with multisampling.
        if (!maker.TryMake(options.Width, options.Height, Title, Flags | ConfigFlags.HiddenWindow))
        {
            return NotReady;
        }

        var renderer = GraphicsDriver.RendererName();
        if (GraphicsDriver.IsSoftware(renderer))
        {
            FlipRider.Engine.Log.Info($"Drawing with {renderer}, without multisampling: it costs about 30 ms a frame on the CPU.");
        }
        else
        {
            maker.Close();
            if (!maker.TryMake(options.Width, options.Height, Title, ConfigFlags.Msaa4xHint))
            {
                return NotReady;
            }
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 180);

        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        // Vsync paces the frames where the driver has it; the cap keeps a software display from spinning.
        // The game waits out the cap itself, just before presenting (Raylib would inside its end of
        // drawing), so a frame's own work can be timed apart from the wait.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(0);
        frameBudgetTicks = Stopwatch.Frequency / (options.Fps ?? (refresh > 0 ? refresh : FallbackRefreshRate));
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return null;
    }

    /// <summary>Stopwatch ticks spent in <see cref="WaitToPresent"/> since the loop last reset it.</summary>
    public static long WaitedTicks { get; set; }

    /// <summary>
    /// Called just before the picture is presented: waits for the next beat of the frame cap, so the
    /// input Raylib polls right after presenting is fresh. The beats are steady (a late frame starts a new
    /// rhythm rather than being made up). Sleeps while more than 2 ms are left, then spins: sleeps overshoot.
    /// </summary>
    public static void WaitToPresent()
    {
        var start = Stopwatch.GetTimestamp();
        if (start > nextPresent + frameBudgetTicks || nextPresent == 0)
        {
            nextPresent = start;
        }

        var spinFrom = Stopwatch.Frequency / 500;
        for (var now = start; now < nextPresent; now = Stopwatch.GetTimestamp())
        {
            if (nextPresent - now > spinFrom)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(50);
            }
        }

        nextPresent += frameBudgetTicks;
        WaitedTicks += Stopwatch.GetTimestamp() - start;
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
            WaitToPresent();
            Raylib.EndDrawing();
            shown += Raylib.GetFrameTime();
            if (shown > 0.5f && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
            {
                break;
            }
        }
    }

    public static void Close() => RaylibWindowMaker.Instance.Close();
}
