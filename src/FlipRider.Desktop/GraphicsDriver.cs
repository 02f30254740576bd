using System.Runtime.InteropServices;

namespace FlipRider.Desktop;

/// <summary>What draws the window: the OpenGL renderer's name, read from the current context.</summary>
internal static class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    private delegate IntPtr GetString(uint name);

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name …), or null if it cannot be read.</summary>
    public static string? RendererName()
    {
        foreach (var library in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                continue;
            }

            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address))
            {
                continue;
            }

            var text = Marshal.GetDelegateForFunctionPointer<GetString>(address)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }

        return null;
    }

    /// <summary>
    /// A renderer on the CPU (Mesa's llvmpipe or softpipe, as under Xvfb). Measured here: 4x
    /// multisampling costs about 30 ms a frame there at 1280x720 (50 ms instead of 20), which alone misses 60 fps.
    /// </summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName != null &&
        (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         rendererName.Contains("software", StringComparison.OrdinalIgnoreCase));
}
