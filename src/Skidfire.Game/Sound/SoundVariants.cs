using Skidfire.Engine.Audio;

namespace Skidfire.Game.Sound;

/// <summary>
/// The sounds that come in several versions (a blast, a shot, a crash...), so that the same sound
/// heard again and again does not repeat exactly. Whoever plays a clip asks <see cref="Vary"/> for one
/// of its versions; the pick never draws on the game's seeded random sequence, so matches and replays
/// play out the same whatever was heard.
/// </summary>
public static class SoundVariants
{
    private static readonly Dictionary<AudioClip, AudioClip[]> families = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes the versions known; the first is the one callers hold.</summary>
    public static AudioClip[] Register(AudioClip[] versions)
    {
        if (versions.Length > 0) lock (families) families[versions[0]] = versions;
        return versions;
    }

    /// <summary>One of the clip's versions at random; a clip with no other versions comes back as it is.</summary>
    public static AudioClip Vary(AudioClip clip)
    {
        AudioClip[]? versions;
        lock (families) families.TryGetValue(clip, out versions);
        return versions is null ? clip : versions[Random.Shared.Next(versions.Length)];
    }
}
