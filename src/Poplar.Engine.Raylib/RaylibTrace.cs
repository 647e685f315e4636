using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Poplar.Engine.Diagnostics;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Raylib's own trace lines go into the game's log instead of standard output: its information lines
/// as debug lines (seen with --dev), its warnings as information lines, its errors as errors.
/// </summary>
public static unsafe class RaylibTrace
{
    // The one log raylib's process-wide callback writes to: the window's, set before the window opens.
    private static volatile Log? _log;

    /// <summary>Sends raylib's lines to <paramref name="log"/>; safe to call from several threads.</summary>
    public static void Into(Log log, bool everything)
    {
        _log = log;
        Raylib_cs.Raylib.SetTraceLogLevel(everything ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null) return;
        try
        {
            string line = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            log.Write(level switch
            {
                >= (int)TraceLogLevel.Error => LogLevel.Error,
                (int)TraceLogLevel.Warning => LogLevel.Info,
                _ => LogLevel.Debug,
            }, line);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code.
        }
    }
}
