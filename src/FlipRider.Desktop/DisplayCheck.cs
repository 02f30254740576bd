using System.Runtime.InteropServices;

namespace FlipRider.Desktop;

/// <summary>
/// Whether a window can be made at all. Raylib's window layer crashes the process when it cannot
/// reach a display or make an OpenGL context on it, so on Linux the X server is asked first: does it
/// answer, and does it offer OpenGL (GLX) with at least one frame buffer configuration.
/// </summary>
internal static class DisplayCheck
{
    private delegate IntPtr OpenDisplay(IntPtr name);

    private delegate int CloseDisplay(IntPtr display);

    private delegate int DefaultScreen(IntPtr display);

    private delegate int Free(IntPtr data);

    private delegate int QueryExtension(IntPtr display, out int errorBase, out int eventBase);

    private delegate IntPtr GetFbConfigs(IntPtr display, int screen, out int count);

    /// <summary>Null when a window can be opened, else why not, in plain words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "there is no display (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            // Cannot ask; let the window layer try.
            return null;
        }

        var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return $"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be reached";
        }

        try
        {
            return WhyNoOpenGl(x11, display);
        }
        finally
        {
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        }
    }

    private static string? WhyNoOpenGl(IntPtr x11, IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query) ||
            !NativeLibrary.TryGetExport(gl, "glXGetFBConfigs", out var getConfigs) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) ||
            !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            // Cannot ask; let the window layer try.
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (Marshal.GetDelegateForFunctionPointer<QueryExtension>(query)(display, out _, out _) == 0)
        {
            return $"the display {name} does not offer OpenGL (no GLX)";
        }

        var screen = Marshal.GetDelegateForFunctionPointer<DefaultScreen>(defaultScreen)(display);
        var configs = Marshal.GetDelegateForFunctionPointer<GetFbConfigs>(getConfigs)(display, screen, out var count);
        if (configs != IntPtr.Zero)
        {
            Marshal.GetDelegateForFunctionPointer<Free>(free)(configs);
        }

        return count > 0 ? null : $"the display {name} offers no OpenGL frame buffer to draw in";
    }
}
