using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skidfire.Engine;

namespace Skidfire.Desktop.Shell;

/// <summary>Sends Raylib's own messages (warnings and worse) into the game's log.</summary>
internal static class RaylibLog
{
    /// <summary>What raylib passes on: warnings and worse (a few start-up lines are let through on purpose).</summary>
    internal const TraceLogLevel Level = TraceLogLevel.Warning;

    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(Level);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    // GLFW's last complaint, to say why the window failed.
    [ThreadStatic] private static string? lastGlfwError;

    /// <summary>
    /// Raylib goes on after its window could not be made and crashes the process soon after, so the
    /// messages that announce that failure end the run from here, with the reason in one line: GLFW's
    /// "no such API" and "no such version" errors (no OpenGL 3.3 context), and raylib's own "failed
    /// to initialize" lines (the display went away, or refused the window).
    /// </summary>
    internal static string? FatalWindowFailure(string message)
    {
        if (message.StartsWith("GLFW: Error: ", StringComparison.Ordinal))
        {
            string description = Describe(message);
            lastGlfwError = description;
            if (message.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal) || message.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal))
                return $"The window could not get an OpenGL 3.3 context ({description}); use --headless to run without one.";
            return null;
        }
        if (message is "GLFW: Failed to initialize GLFW" or "GLFW: Failed to initialize Window" or "GLFW: Failed to create GLFW window")
            return $"The window could not be opened ({lastGlfwError ?? message}); use --headless to run without one.";
        return null;
    }

    private static string Describe(string glfwError)
    {
        int at = glfwError.IndexOf("Description: ", StringComparison.Ordinal);
        return at < 0 ? glfwError : glfwError[(at + "Description: ".Length)..];
    }

    private static void ExitWith(string line)
    {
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
            Audio.DeviceRate.Note(message);
            if (FatalWindowFailure(message) is { } fatal) ExitWith(fatal);
            if (RaylibCaptureGuard.IsRefusal(message)) return;
            var ours = (TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Error
                : (TraceLogLevel)level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(ours, "raylib: {0}", [message]);
        }
        catch { }
    }
}
