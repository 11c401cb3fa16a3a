namespace Skidfire.Engine.Replays;

/// <summary>Where the game stood after <paramref name="frame"/> recorded frames (counted from one).</summary>
public readonly record struct ReplayDigest(int frame, ulong digest);
