using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>. A bad value is reported in one line and
/// gives exit code 2; --help and --version print and give 0.
/// </summary>
public static class DesktopCommandLine
{
    public const int BadArguments = 2;

    /// <summary>Either options to run with, or an exit code to return at once.</summary>
    public readonly record struct Outcome(DesktopOptions? Options, int ExitCode);

    public static Outcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saved values, the log and screenshots (default: the local application-data folder + Skidfire)",
            HelpName = "DIR",
            CustomParser = r => ParsePath(r, "--data-dir", "a folder path"),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random generator (default: from the clock)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = $"Run N frames, then exit (headless default: {DesktopOptions.DefaultHeadlessFrames})",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG file",
            HelpName = "FILE",
            CustomParser = ParseScreenshot,
        };
        var window = new Option<(int w, int h)?>("--window")
        {
            Description = $"Window size in pixels (default: {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if there were no network" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Lift the 60 frames-a-second cap (for measuring)" };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: step the game as fast as possible and print a timing summary",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "The autopilot plays the player's car: taps and finger drags, as a player would (demos and soak runs)",
        };
        var matches = new Option<int?>("--matches")
        {
            Description = "With --headless --autoplay: play N whole matches back to back, one line each, then tables of the totals; exit code 3 when any match logged an error",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--matches", 1),
        };

        // ---- replays ----
        var replay = new Option<string?>("--replay")
        {
            Description = $"Play a recorded match again (from the data folder's {Skidfire.Game.Replays.MatchReplays.FolderName}/). In the window: Space pauses, Right steps a frame, Up/Down set the speed (0.25x to 8x), C moves the camera to the next car, Esc leaves. With --headless: as fast as possible, checking every digest; exit {ReplayRunner.Parted} names the second and the car where it parted, {ReplayRunner.Unplayable} a file that cannot be played",
            HelpName = "FILE",
            CustomParser = r => ParsePath(r, "--replay", "a replay file"),
        };

        var root = new RootCommand("Skidfire: a car-combat arena game.")
        {
            dataDir, seed, frames, screenshot, window, fullscreen, offline, uncapped, headless, autoplay, matches, replay,
        };
        var simulation = SimulateCommandLine.Add(root, (r, name) => ParseInt(r, name, 1), r => ParsePath(r, "--report", "a folder path"));
        var presses = PressCommandLine.Add(root);
        var levels = LevelCommandLine.Add(root);
        var sound = SoundCommandLine.Add(root);

        // The console's share of the log.
        var logLevel = LogLevelOption.Create();
        root.Options.Add(logLevel);
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) is not null)
                r.AddError("--screenshot needs a window and cannot be used with --headless.");
            if (r.GetValue(headless) && (r.GetResult(window) is not null || r.GetValue(fullscreen)))
                r.AddError("--window and --fullscreen cannot be used with --headless.");
            if (r.GetResult(matches) is not null && !(r.GetValue(headless) && r.GetValue(autoplay)))
                r.AddError("--matches needs --headless and --autoplay.");
            if (r.GetResult(matches) is not null && r.GetResult(frames) is not null)
                r.AddError("--matches and --frames cannot be used together.");
            simulation.Validate(r, [frames, matches, screenshot, window, fullscreen, autoplay]);
            presses.Validate(r, headless);
            levels.Validate(r, r.GetResult(simulation.SimulateOption) is not null, r.GetValue(autoplay));
            if (r.GetResult(replay) is not null && (r.GetValue(autoplay) || r.GetResult(seed) is not null || r.GetResult(matches) is not null
                || (r.GetValue(headless) && r.GetResult(frames) is not null)))
                r.AddError("--replay plays the recorded match as it was: it cannot be used with --autoplay, --seed, --matches, nor --frames with --headless.");
        });

        DesktopOptions? options = null;
        root.SetAction(r =>
        {
            var size = r.GetValue(window);
            options = new DesktopOptions
            {
                DataDirectory = r.GetValue(dataDir),
                Seed = r.GetValue(seed),
                Frames = r.GetValue(frames),
                ScreenshotPath = r.GetValue(screenshot),
                WindowWidth = size?.w ?? DesktopOptions.DefaultWidth,
                WindowHeight = size?.h ?? DesktopOptions.DefaultHeight,
                Fullscreen = r.GetValue(fullscreen),
                Offline = r.GetValue(offline),
                Uncapped = r.GetValue(uncapped),
                Headless = r.GetValue(headless),
                Autoplay = r.GetValue(autoplay),
                Matches = r.GetValue(matches),
                LogLevel = r.GetValue(logLevel),
                ReplayPath = r.GetValue(replay),
            };
            options = simulation.Apply(r, options);
            options = presses.Apply(r, options);
            options = levels.Apply(r, options);
            options = sound.Apply(r, options);
            return 0;
        });

        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine("skidfire: " + OneLine(result.Errors[0].Message) + " (see --help)");
            return new Outcome(null, BadArguments);
        }
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return options is null ? new Outcome(null, code) : new Outcome(options, 0);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static string? Single(ArgumentResult r, string name)
    {
        if (r.Tokens.Count == 1) return r.Tokens[0].Value;
        r.AddError($"{name} needs a value.");
        return null;
    }

    internal static int? ParseInt(ArgumentResult r, string name, int min)
    {
        var text = Single(r, name);
        if (text is null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            r.AddError($"{name} expects a whole number, not '{text}'.");
            return null;
        }
        if (v < min)
        {
            r.AddError($"{name} must be at least {min}, not {v}.");
            return null;
        }
        return v;
    }

    internal static string? ParsePath(ArgumentResult r, string name, string kind)
    {
        var text = Single(r, name);
        if (text is null) return null;
        if (text.Trim().Length == 0 || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{name} expects {kind}, not '{text}'.");
            return null;
        }
        return text;
    }

    private static string? ParseScreenshot(ArgumentResult r)
    {
        var text = ParsePath(r, "--screenshot", "a .png file name");
        if (text is null) return null;
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            r.AddError($"--screenshot expects a .png file name, not '{text}'.");
            return null;
        }
        return text;
    }

    private static (int w, int h)? ParseWindow(ArgumentResult r)
    {
        const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
        var text = Single(r, "--window");
        if (text is null) return null;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            r.AddError($"--window expects WIDTHxHEIGHT such as 1280x720, not '{text}'.");
            return null;
        }
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            r.AddError($"--window must be between {MinWidth}x{MinHeight} and {MaxSide}x{MaxSide}, not '{text}'.");
            return null;
        }
        return (w, h);
    }
}
