using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>
/// Sends the window library's own log lines to our log (standard error) instead of standard
/// output, marked as its lines. Native code calls back into a static function, so the target
/// log is the one static here; it is set once by the host that opens the window.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog? target;
    private static TraceLogLevel routedLevel = TraceLogLevel.Warning;

    /// <summary>Routes the library's messages of <paramref name="level"/> and above into <paramref name="log"/>.</summary>
    public static void RouteTo(ILog log, TraceLogLevel level = TraceLogLevel.Warning)
    {
        target = log;
        routedLevel = level;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="action"/> with the library's messages dropped (a failure it reports we tell in our own words).</summary>
    public static void Quietly(Action action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { action(); }
        finally { Raylib.SetTraceLogLevel(routedLevel); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code: a failure here loses one log line, not the game.
        try
        {
            var log = target;
            if (log == null) return;
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args).TrimEnd();
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: log.Error("window library: " + text); break;
                case TraceLogLevel.Warning: log.Info("window library warning: " + text); break;
                default: log.Info("window library: " + text); break;
            }
        }
        catch (Exception)
        {
        }
    }
}
