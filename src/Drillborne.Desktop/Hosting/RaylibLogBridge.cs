using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Sends raylib's own log lines into the engine log, prefixed "raylib:". Warnings and worse become error
/// lines. raylib calls back from native code, so the target log is held in a static field.
/// </summary>
public static unsafe class RaylibLogBridge
{
    private static ILog? _log;

    public static void Attach(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null) return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // No sound card: the audio output says so in its own single line.
            if (message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)) return;
            // Expected and handled: a glyph taller than the em box (accented capitals at small sizes).
            bool harmless = message.StartsWith("FONT: Character", StringComparison.Ordinal);
            if (level >= (int)TraceLogLevel.Warning && !harmless) log.Error($"raylib: {message}");
            else if (level >= (int)TraceLogLevel.Info) log.Info($"raylib: {message}");
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
