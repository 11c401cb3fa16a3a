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

    /// <summary>
    /// GLFW's "no such API" and "no such version" errors come while the window is being made, and
    /// the native code goes on to crash after them; the only clean way out is from here.
    /// </summary>
    internal static bool IsFatalContextError(string message)
        => message.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal) || message.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal);

    private static void ExitWithoutContext(string message)
    {
        string line = "The window could not get an OpenGL 3.3 context (" + message["GLFW: ".Length..] + "); use --headless to run without one.";
        Program.Fail(line);
        Environment.Exit(Program.RuntimeFailure);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into native code.
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (IsFatalContextError(message)) ExitWithoutContext(message);
            if (message.Contains(RaylibCaptureGuard.RefusedMessage, StringComparison.Ordinal)) return;
            var ours = (TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Error
                : (TraceLogLevel)level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(ours, "raylib: {0}", [message]);
        }
        catch { }
    }
}
