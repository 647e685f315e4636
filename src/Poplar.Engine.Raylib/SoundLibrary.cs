using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error. Without a sound card ALSA prints
/// some twenty lines while the sound device is looked for; the backend reports the missing device
/// itself, in one line.
/// </summary>
public static unsafe class SoundLibrary
{
    private static int _quietened;

    /// <summary>
    /// Loads ALSA (the same copy the sound device opens later) and gives it an error handler that
    /// drops the lines. Does nothing where ALSA is not installed; safe to call more than once.
    /// </summary>
    public static void Quieten()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _quietened, 1) == 1) return;
        // The library stays loaded for the life of the process: the handler lives in it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler also takes the format's arguments (C varargs); a handler that reads none of
    // them can ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format) { }
}
