// raylib's own messages, sent to the game's log.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnholt.Platform;

/// <summary>raylib's own messages go through the game's log (standard error), so that standard output
/// carries only what the game prints there (a <c>--dump</c>).</summary>
static unsafe class RaylibLog
{
    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string msg = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARNING",
                TraceLogLevel.Error => "ERROR",
                TraceLogLevel.Fatal => "FATAL",
                TraceLogLevel.Debug => "DEBUG",
                _ => "INFO",
            };
            Log.Info($"raylib {tag}: {msg}");
        }
        catch
        {
            // nothing may escape into native code
        }
    }
}
