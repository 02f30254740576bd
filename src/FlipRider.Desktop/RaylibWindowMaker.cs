using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FlipRider.Desktop;

internal sealed class RaylibWindowMaker : IWindowMaker
{
    public static readonly RaylibWindowMaker Instance = new();

    // What Raylib says when it could not make the window or its context. It then goes on into its
    // drawing set-up without one and crashes the process, so these lines are the last chance to stop.
    private static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphic",
    ];

    private RaylibWindowMaker()
    {
    }

    public unsafe bool TryMake(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogCallback(&WatchWhileMaking);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }

        // A window without a current context reads no renderer; drawing into it would crash.
        return Raylib.IsWindowReady() && GraphicsDriver.RendererName() != null;
    }

    public void Close()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    internal static bool IsFatal(string format) => Fatal.Any(f => format.StartsWith(f, StringComparison.Ordinal));

    /// <summary>Raylib's warnings while the window is made (it calls only for those): passed on, and a failure ends the program plainly.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void WatchWhileMaking(int level, sbyte* text, sbyte* args)
    {
        var format = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        var line = format;
        if (OperatingSystem.IsLinux())
        {
            var buffer = stackalloc byte[1024];
            if (vsnprintf(buffer, 1024, text, args) > 0)
            {
                line = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? format;
            }
        }

        Console.Error.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {line}");
        if (!IsFatal(format))
        {
            return;
        }

        Console.Error.WriteLine($"FlipRider: cannot open a window: {DesktopWindow.NotReady}. Run it under xvfb-run, or with --headless.");
        Console.Error.Flush();

        // Nothing is open yet that needs closing (the save store opens after the window).
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            _exit(Program.ExitFailure);
        }

        Environment.Exit(Program.ExitFailure);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern unsafe int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int code);
}
