using System.Runtime.InteropServices;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver (glFlush, which Raylib does not wrap). Mesa's
/// software rasteriser sorts triangles into screen tiles on the drawing thread and shades the tiles
/// on its worker threads only once the frame is flushed; flushing a few times while a frame is
/// drawn lets the workers shade the first part while the rest is still being sorted. On a GPU it
/// only submits work early. Where no GL library can be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged[Stdcall]<void> s_flush = Resolve();

    public static void Now()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged[Stdcall]<void> Resolve()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var address)
            ? (delegate* unmanaged[Stdcall]<void>)address
            : null;
    }
}
