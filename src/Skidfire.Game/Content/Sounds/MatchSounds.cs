namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The sounds a fight plays only when something happens to a car (a hit, a wreck, a crash) are made
/// the first time they are asked for; asked for here, while the arena loads, the first hit of the
/// first match costs no more than any other.
/// </summary>
public static class MatchSounds
{
    public static void Prepare()
    {
        _ = SoundBank.Detonation;
        _ = SoundBank.HitThud;
        _ = SoundBank.Crash;
    }
}
