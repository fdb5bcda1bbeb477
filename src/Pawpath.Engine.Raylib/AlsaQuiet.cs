using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// Without a sound card, ALSA prints some 35 "ALSA lib" lines to stderr while raylib's audio probes it. They say
/// nothing the one "sound is off" line does not, so ALSA's error output is handed to a handler that drops it.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _installed;

    /// <summary>Installs the handler before the audio library first opens ALSA; false where there is no ALSA.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        // The audio library opens the same soname later and gets this very copy, with the handler in it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return false;
        var handler = (delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Drop;
        _installed = ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler) == 0;
        return _installed;
    }

    // ALSA's handler is variadic; the arguments after the format are never read, which the C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
