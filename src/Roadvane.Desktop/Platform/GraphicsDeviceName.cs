using System.Runtime.InteropServices;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// The OpenGL renderer string of the window's context ("llvmpipe (LLVM 15.0.7, 256 bits)", "NVIDIA GeForce ..."),
/// asked of the system's OpenGL library the window already uses. Null where that library or the
/// function cannot be found.
/// </summary>
public static class GraphicsDeviceName
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GlGetString(uint name);

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The renderer of the current context; call it with the window open.</summary>
    public static string? Read()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var function)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GlGetString>(function)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }
}
