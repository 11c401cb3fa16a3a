namespace Skidfire.Game.Sound;

/// <summary>What the music plays.</summary>
public enum MusicTrack
{
    None,
    Menu,
    Match,
    /// <summary>The match's last half minute.</summary>
    Finale,
}
