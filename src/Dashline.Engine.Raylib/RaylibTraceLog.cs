using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashline.Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// Sends raylib's own log lines (warnings and errors: a font that cannot be loaded, a file it cannot write) to the
/// development log, prefixed "raylib: ", instead of raylib's default of printing them on stdout, where they would mix
/// with the <c>--report</c> line and anything else a script reads there. One log at a time: the last installed.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private static ILog s_log = NullLog.Instance;

    /// <summary>Routes raylib's lines at <paramref name="level"/> and above to <paramref name="log"/> from now on.</summary>
    public static void Install(ILog log, TraceLogLevel level = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        Rl.SetTraceLogLevel(level);
        Rl.SetTraceLogCallback(&Write);
    }

    // raylib hands over a printf format and its arguments; Raylib-cs formats them with the C library.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    s_log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    s_log.Warn(message);
                    break;
                default:
                    s_log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a line that cannot be formatted is dropped.
        }
    }
}
