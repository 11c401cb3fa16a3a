namespace Skidfire.Desktop.Shell;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Frames a headless run steps when no count is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>The player's data folder; null = the platform's default.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    /// <summary>Run this many frames, then exit; null = until the player quits.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Network reachability forced off.</summary>
    public bool Offline { get; init; }
    /// <summary>Draw as fast as the machine allows instead of at the game's 60 frames a second (for measuring).</summary>
    public bool Uncapped { get; init; }
    /// <summary>No window and no Raylib at all.</summary>
    public bool Headless { get; init; }
    /// <summary>The autopilot's hands play the player's car (demos and soak runs).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Keys pressed at given frames of a window run (screenshots of menus).</summary>
    public IReadOnlyList<(int frame, Skidfire.Engine.Input.KeyCode key)> Presses { get; init; } = [];

    /// <summary>Headless soak: play this many whole matches back to back and print each one's figures.</summary>
    public int? Matches { get; init; }

    /// <summary>Simulation: play this many seeded matches on every core and print the report.</summary>
    public int? Simulate { get; init; }
    /// <summary>Folder the simulation writes its CSV and charts into; null = print only.</summary>
    public string? ReportDirectory { get; init; }
    /// <summary>Threads the simulation plays on; null = one per core.</summary>
    public int? Workers { get; init; }
    /// <summary>Simulated matches last this long instead of the game's own match length.</summary>
    public int? MatchSeconds { get; init; }
    /// <summary>The computer drivers' level for an autoplayed run; null = the saved setting.</summary>
    public Skidfire.Game.AI.Difficulty? Difficulty { get; init; }
    /// <summary>How well the autopilot's hands play.</summary>
    public Skidfire.Game.AI.Difficulty AutopilotLevel { get; init; } = Skidfire.Game.AI.Difficulty.Normal;

    /// <summary>What the console shows of the log; null = the default for the kind of run.</summary>
    public Skidfire.Engine.LogLevel? LogLevel { get; init; }

    /// <summary>The console's level: as asked, else warnings and errors; a soak shows only errors
    /// by default, since its own lines are what a person watches.</summary>
    public Skidfire.Engine.LogLevel ConsoleLogLevel
        => LogLevel ?? (Matches is not null ? Skidfire.Engine.LogLevel.Error : Skidfire.Engine.LogLevel.Warning);
    /// <summary>Open the sound device (off: silent, with no audio thread).</summary>
    public bool Sound { get; init; } = true;
    /// <summary>A recorded match to play again instead of playing.</summary>
    public string? ReplayPath { get; init; }
}
