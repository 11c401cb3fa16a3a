using System.Globalization;
using Raylib_cs;
using Skidfire.Desktop.Shell;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// The rate the sound device mixes at. Raylib opens the device at the system's own rate (48 kHz on
/// many machines, not the 44.1 kHz our clips are made at) and has no call that tells it: it says so
/// only in one line of its start-up log ("    > Sample rate:   48000 -> 48000", the rate it mixes at,
/// then the hardware's). The device is opened with that line let through and read from it; the
/// processor on the final mix times its fades and its limiter by this rate.
/// </summary>
internal static class DeviceRate
{
    private const string Prefix = "> Sample rate:";
    private static int reported;

    /// <summary>The rate the open device reported, or null when it said none (or no device opened).</summary>
    public static int? Reported => Volatile.Read(ref reported) is > 0 and var r ? r : null;

    /// <summary>The mixing rate named by one of raylib's log lines, or null for any other line.</summary>
    public static int? Parse(string message)
    {
        var text = message.AsSpan().TrimStart();
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        text = text[Prefix.Length..].TrimStart();
        int end = 0;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        if (!int.TryParse(text[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int rate)) return null;
        // Anything outside what sound hardware runs at is a line we misread, not a rate.
        return rate is >= 8000 and <= 384000 ? rate : null;
    }

    /// <summary>Called with every raylib log line; keeps the rate when a line names it.</summary>
    public static void Note(string message)
    {
        if (Parse(message) is int rate) Volatile.Write(ref reported, rate);
    }

    /// <summary>Opens the device with raylib's start-up lines let through, so that its rate is read.</summary>
    public static void OpenDevice()
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(RaylibLog.Level); }
    }
}
