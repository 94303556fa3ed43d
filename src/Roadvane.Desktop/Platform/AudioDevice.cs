using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadvane.Desktop.Platform;

/// <summary>
/// Opens the sound device without the chatter of the layers below when there is none: on a machine
/// without a sound card ALSA prints dozens of lines to the terminal and Raylib a warning of its own,
/// where the game says once that it runs silent.
/// </summary>
internal static unsafe class AudioDevice
{
    public static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var setAlsaHandler = AlsaErrorHandlerSetter();
        if (setAlsaHandler != null) setAlsaHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // Back to ALSA's own handler: errors after start-up (a card pulled out) are worth seeing.
            if (setAlsaHandler != null) setAlsaHandler(0);
            Raylib.SetTraceLogLevel(GameWindow.RaylibTraceLevel);
        }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>ALSA's snd_lib_error_set_handler, when libasound is on this machine.</summary>
    private static delegate* unmanaged[Cdecl]<nint, int> AlsaErrorHandlerSetter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set) ? (delegate* unmanaged[Cdecl]<nint, int>)set : null;
    }

    // ALSA calls this with a printf format and its arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }
}
