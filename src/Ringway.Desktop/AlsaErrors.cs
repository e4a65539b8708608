using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ringway.Desktop;

/// <summary>
/// Linux's sound library writes some thirty lines to stderr while it looks for a sound card that is not there. The
/// game says "no sound device" once itself, so the library's error output is turned off before the audio device is
/// opened. The library is loaded by the name the audio backend opens it by, so both share the one handler; it stays
/// loaded for the handler's sake.
/// </summary>
static unsafe class AlsaErrors
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; a callee that never reads the trailing arguments is safe on every Linux ABI.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
