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

    /// <summary>Start with the network treated as unreachable (the <c>--offline</c> switch).</summary>
    public bool Offline { get; init; }

    /// <summary>Write "skidfire.log" in the data folder.</summary>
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
