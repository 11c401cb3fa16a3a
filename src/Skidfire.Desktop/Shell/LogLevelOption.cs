/*
 * Builds the --log-level option, whose parser maps a word, in any letter case, to a LogLevel. An
 * option that is not given yields null, which leaves the default to the code that reads it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Skidfire.Engine;

namespace Skidfire.Desktop.Shell;

/// <summary>--log-level: how much of the log the console shows (the log file keeps everything).</summary>
internal static class LogLevelOption
{
    public static readonly string[] Names = ["error", "warning", "info", "debug"];

    public static Option<LogLevel?> Create() => new("--log-level")
    {
        Description = "What the console shows of the log: error, warning, info or debug (default: warning; error with --matches). The log file in the data folder keeps everything",
        HelpName = "LEVEL",
        CustomParser = Parse,
    };

    private static LogLevel? Parse(ArgumentResult r)
    {
        if (r.Tokens.Count != 1) { r.AddError("--log-level needs a value."); return null; }
        string text = r.Tokens[0].Value;
        // Lower-casing first lets "INFO" match. "warn" is accepted as a short form of "warning",
        // though Names, and so the error text, lists only the full words.
        switch (text.ToLowerInvariant())
        {
            case "error": return LogLevel.Error;
            case "warning" or "warn": return LogLevel.Warning;
            case "info": return LogLevel.Info;
            case "debug": return LogLevel.Debug;
        }
        r.AddError($"--log-level expects one of {string.Join(", ", Names)}, not '{text}'.");
        return null;
    }
}
