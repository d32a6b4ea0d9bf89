/*
 * Installs a native callback that formats raylib's printf-style log lines and passes them to the
 * engine log at the matching level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>Routes raylib's own log lines into the engine log.</summary>
public static unsafe class RaylibLog
{
    static EngineLog? _log;

    public static void RouteTo(EngineLog log)
    {
        // Set before the callback is installed, so the first line raylib sends already finds a
        // log.
        _log = log;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null) return;
        try
        {
            // The text and its arguments are native pointers valid only during this call, so they
            // are turned into a managed string at once.
            string msg = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: log.Warn(msg); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: log.Error(msg); break;
                case TraceLogLevel.Debug:
                case TraceLogLevel.Trace: log.Debug(msg); break;
                default: log.Info(msg); break;
            }
        }
        catch
        {
            // an exception must never cross back into native code
        }
    }
}
