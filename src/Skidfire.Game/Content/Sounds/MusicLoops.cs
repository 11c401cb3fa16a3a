using Skidfire.Engine.Audio;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The music's loops, each written on a worker thread the first time it is asked for (a loop takes
/// a few tenths of a second to write, too long to hold up a frame) and shared from then on.
/// </summary>
public static class MusicLoops
{
    private static readonly Lazy<Task<AudioClip>> menu = new(() => Task.Run(GameMusic.Menu));
    private static readonly Lazy<Task<AudioClip>> match = new(() => Task.Run(GameMusic.Match));
    private static readonly Lazy<Task<AudioClip>> finale = new(() => Task.Run(GameMusic.Finale));

    /// <summary>The loop for a track once it is written; false (and the writing started) before.</summary>
    public static bool TryGet(MusicTrack track, out AudioClip? clip)
    {
        var loop = track switch
        {
            MusicTrack.Menu => menu,
            MusicTrack.Match => match,
            MusicTrack.Finale => finale,
            _ => null,
        };
        clip = null;
        if (loop is null) return false;
        var task = loop.Value;
        if (!task.IsCompletedSuccessfully) return false;
        clip = task.Result;
        return true;
    }

    /// <summary>Waits for a track's loop (tests, and tools that dump the clips).</summary>
    public static AudioClip Get(MusicTrack track)
    {
        AudioClip? clip;
        while (!TryGet(track, out clip)) Thread.Sleep(5);
        return clip!;
    }
}
