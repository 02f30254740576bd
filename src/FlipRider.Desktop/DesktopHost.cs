using FlipRider.Desktop.Drawing;
using FlipRider.Engine;
using FlipRider.Engine.Input;
using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>
/// Drives a runtime from the desktop: devices and the input script in, the window and sound out.
/// Headless it has no window, no devices and no sound, and only the script speaks.
/// </summary>
internal sealed class DesktopHost : IHost, IStepInput, IDisposable
{
    private readonly ScriptedInput? script;
    private readonly DeviceInput? devices;
    private readonly FrameRenderer? renderer;
    private readonly SoundOutput? sound;
    private readonly Func<string, bool> pressButton = ButtonPresser.Press;

    private DesktopHost(ScriptedInput? script, DeviceInput? devices, FrameRenderer? renderer, SoundOutput? sound, string? screenshotPath)
    {
        this.script = script;
        this.devices = devices;
        this.renderer = renderer;
        this.sound = sound;
        ScreenshotPath = screenshotPath;
    }

    /// <summary>Seconds on the unscaled clock since the program started, at the start of this frame; the loop sets it.</summary>
    public double ClockSeconds { get; set; }

    /// <summary>Set by the loop when it knows the frame about to run is the last: its picture is saved.</summary>
    public bool CaptureThisFrame { get; set; }

    public string? ScreenshotPath { get; }

    /// <summary>Whether the screenshot file holds the last frame drawn.</summary>
    public bool ScreenshotTaken { get; private set; }

    public NoticeBanner? Banner { get; set; }

    public static DesktopHost Windowed(string assetsDirectory, ScriptedInput? script, string? screenshotPath) =>
        new(script, new DeviceInput(), new FrameRenderer(assetsDirectory) { WaitForPictures = false }, SoundOutput.Open(), screenshotPath);

    public static DesktopHost Headless(ScriptedInput? script) => new(script, null, null, null, null);

    public void SampleInput(InputState input)
    {
        devices?.Sample(input);
        script?.Apply(input, ClockSeconds, pressButton);
    }

    /// <summary>The script's holds at each physics step's own time, so the ride is the same at every frame rate.</summary>
    public void BeforePhysicsStep(InputState input, double clockSeconds) => script?.ApplyStep(input, clockSeconds);

    public void Present(Runtime runtime)
    {
        if (renderer == null)
        {
            return;
        }

        Banner?.Advance(runtime.Time.UnscaledFrameDuration);

        // A quit asked for during this frame's steps makes this the last picture: it shows everything.
        var capture = ScreenshotPath != null && (CaptureThisFrame || runtime.Application.QuitRequested);
        renderer.WaitForPictures = capture;
        Raylib.BeginDrawing();
        renderer.Draw(runtime, runtime.ScreenSize, Banner);
        renderer.WaitForPictures = false;
        if (capture)
        {
            SaveScreen(ScreenshotPath!);
        }

        DesktopWindow.WaitToPresent();
        Raylib.EndDrawing();
        sound?.Update(runtime);
    }

    /// <summary>Makes the first scene's pictures and draws the model once without running a frame, before the clock starts.</summary>
    public void WarmUp(Runtime runtime)
    {
        if (renderer == null)
        {
            return;
        }

        renderer.PreloadNow(runtime, runtime.ScreenSize);
        Raylib.BeginDrawing();
        renderer.Draw(runtime, runtime.ScreenSize, Banner);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the model once more and saves it, for a run that ended without a captured frame (the window was closed).</summary>
    public void CaptureNow(Runtime runtime)
    {
        if (renderer == null || ScreenshotPath == null)
        {
            return;
        }

        renderer.WaitForPictures = true;
        Raylib.BeginDrawing();
        renderer.Draw(runtime, runtime.ScreenSize, Banner);
        SaveScreen(ScreenshotPath);
        Raylib.EndDrawing();
        renderer.WaitForPictures = false;
    }

    public void Dispose()
    {
        sound?.Dispose();
        renderer?.Dispose();
    }

    /// <summary>Reads the picture before the buffers swap, while it is still the one just drawn.</summary>
    private void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        ScreenshotTaken = Screenshot.Export(image, path);
        Raylib.UnloadImage(image);
    }
}
