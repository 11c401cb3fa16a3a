using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skidfire.Engine;

namespace Skidfire.Desktop.Shell;

/// <summary>Sends Raylib's own messages (warnings and worse) into the game's log.</summary>
internal static class RaylibLog
{
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into native code.
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var ours = (TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Error
                : (TraceLogLevel)level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(ours, "raylib: {0}", [message]);
        }
        catch { }
    }
}
