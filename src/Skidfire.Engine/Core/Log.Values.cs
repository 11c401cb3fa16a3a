namespace Skidfire.Engine;

// Lines with one to three arguments take them as they are: a number (a speed, a count) is boxed for
// the line only when some sink will read it, so a match nobody logs makes nothing for its lines.
public static partial class Log
{
    public static void Debug<T1>(string format, T1 a) { if (Listening) Write(LogLevel.Debug, format, [a], status: false); }
    public static void Debug<T1, T2>(string format, T1 a, T2 b) { if (Listening) Write(LogLevel.Debug, format, [a, b], status: false); }
    public static void Debug<T1, T2, T3>(string format, T1 a, T2 b, T3 c) { if (Listening) Write(LogLevel.Debug, format, [a, b, c], status: false); }
    public static void Info<T1>(string format, T1 a) { if (Listening) Write(LogLevel.Info, format, [a], status: false); }
    public static void Info<T1, T2>(string format, T1 a, T2 b) { if (Listening) Write(LogLevel.Info, format, [a, b], status: false); }
    public static void Info<T1, T2, T3>(string format, T1 a, T2 b, T3 c) { if (Listening) Write(LogLevel.Info, format, [a, b, c], status: false); }
    public static void Warning<T1>(string format, T1 a) { if (Listening) Write(LogLevel.Warning, format, [a], status: false); }
    public static void Warning<T1, T2>(string format, T1 a, T2 b) { if (Listening) Write(LogLevel.Warning, format, [a, b], status: false); }
    public static void Warning<T1, T2, T3>(string format, T1 a, T2 b, T3 c) { if (Listening) Write(LogLevel.Warning, format, [a, b, c], status: false); }
    public static void Error<T1>(string format, T1 a) { if (Listening) Write(LogLevel.Error, format, [a], status: false); }
    public static void Error<T1, T2>(string format, T1 a, T2 b) { if (Listening) Write(LogLevel.Error, format, [a, b], status: false); }
    public static void Error<T1, T2, T3>(string format, T1 a, T2 b, T3 c) { if (Listening) Write(LogLevel.Error, format, [a, b, c], status: false); }
}
