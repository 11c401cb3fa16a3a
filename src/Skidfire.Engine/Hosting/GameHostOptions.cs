namespace Skidfire.Engine.Hosting;

public sealed class GameHostOptions
{
    /// <summary>Seed of the engine's generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The player's data folder; null uses the platform's local application data + "Skidfire".</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Keep every log entry in memory (tests read <see cref="GameHost.LogCapture"/>).</summary>
    public bool CaptureLog { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>The least severe entries the console shows (status lines show at every level).</summary>
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Where <see cref="LogToConsole"/> writes info and below; null is the console's standard output.</summary>
    public TextWriter? ConsoleOutput { get; init; }

    /// <summary>Where <see cref="LogToConsole"/> writes warnings and errors; null is the console's standard error.</summary>
    public TextWriter? ConsoleError { get; init; }

    /// <summary>The range each saved key's values must lie in, for keys that have one (null: any int).
    /// A stored value outside it is dropped at load; a write outside it is clamped.</summary>
    public Func<string, Storage.ValueRange?>? SavedRanges { get; init; }

    /// <summary>Start with the network treated as unreachable (the <c>--offline</c> switch).</summary>
    public bool Offline { get; init; }

    /// <summary>Write "skidfire.log" in the data folder (the previous run's kept as "skidfire.previous.log").
    /// The data folder is then held from the host's creation on.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Frame length used by <see cref="GameHost.RunFor"/> and <see cref="GameHost.RunUntil"/>.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>
    /// Real time a background scene load takes before its scene is built (progress climbs towards 0.9
    /// meanwhile). 0, the default, builds on the frame after the request; tests set it to play a slow load.
    /// </summary>
    public float SceneLoadSeconds { get; init; }

    /// <summary>Where input comes from (the desktop's devices, or a script in tests); null means none.</summary>
    public Input.IInputSource? InputSource { get; init; }

    public static string DefaultDataDirectory()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Skidfire");
}
