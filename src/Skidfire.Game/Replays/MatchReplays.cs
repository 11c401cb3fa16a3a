namespace Skidfire.Game.Replays;

/// <summary>What every recorded match shares: its simulation version and where the files go.</summary>
public static class MatchReplays
{
    /// <summary>
    /// Raise it whenever a change means a match recorded before would no longer play the same, and
    /// re-record the replays kept with the tests.
    /// </summary>
    public const int SimulationVersion = 15;

    public const string FolderName = "Replays";
    public const string Extension = ".skreplay";
    /// <summary>Replays kept in the data folder; the oldest goes when one more is saved.</summary>
    public const int KeepCount = 20;
    /// <summary>The most the kept replays may take together (a match takes a few kilobytes).</summary>
    public const long MaxTotalBytes = 4L * 1024 * 1024;
    /// <summary>Game time recorded after the final whistle: the cars winding down.</summary>
    public const double SecondsAfterGameOver = 3.0;

    /// <summary>Labels stored with each replay.</summary>
    public const string InfoCar = "car", InfoLineUp = "lineup", InfoRecorded = "recorded", InfoBridge = "touches press buttons",
        InfoSeconds = "seconds";
    /// <summary>The match's length as it began: tests and checks cut matches short, and their replays must too.</summary>
    public const string InfoMatchSeconds = "match seconds";
}
