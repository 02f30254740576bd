using System.Runtime.InteropServices;

namespace FlipRider.Desktop;

/// <summary>
/// Whether a window can be made at all. Raylib's window layer crashes the process when it cannot
/// reach a display, so on Linux the X server is asked first.
/// </summary>
internal static class DisplayCheck
{
    private delegate IntPtr OpenDisplay(IntPtr name);

    private delegate int CloseDisplay(IntPtr display);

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

        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        return null;
    }
}
