using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Match;

namespace Skidfire.Game.Sound;

/// <summary>
/// The music, for the whole run: the menu loop everywhere but a running match, the match loop from
/// the start of a match, its busier version over the last half minute (taken up at the same point of
/// the bar), and none under the results. A change of track crossfades between two sources on the
/// music bus, so scene changes and the match's start never cut the music.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float CrossfadeSeconds = 1.5f;
    /// <summary>Seconds left in a match when the finale takes over.</summary>
    public const float FinaleSeconds = 30f;

    public AudioSource? first;
    public AudioSource? second;
    /// <summary>Each track's volume on the music bus: the match's music sits under the fight.</summary>
    public float menuLevel = 0.6f, matchLevel = 0.4f, finaleLevel = 0.5f;

    private AudioSource? current;
    private AudioSource? fading;

    /// <summary>What is playing (or fading in) now.</summary>
    public MusicTrack Track { get; private set; }

    /// <summary>What the game's state asks for.</summary>
    public static MusicTrack Wanted()
    {
        var game = GameManager.Instance;
        if (!game.IsAlive()) return MusicTrack.Menu;
        if (game.GameOver) return MusicTrack.None;
        if (!game.hasStarted) return MusicTrack.Menu;
        return game.timeRemaining <= FinaleSeconds ? MusicTrack.Finale : MusicTrack.Match;
    }

    protected override void Update()
    {
        if (!first.IsAlive() || !second.IsAlive()) return;
        var wanted = Wanted();
        if (wanted != Track) Switch(wanted);
        float step = Time.unscaledDeltaTime / CrossfadeSeconds;
        if (current.IsAlive()) current!.volume = MathF.Min(Level(Track), current.volume + step * Level(Track));
        if (fading.IsAlive())
        {
            fading!.volume = MathF.Max(0f, fading.volume - step);
            if (fading.volume <= 0f) { fading.Stop(); fading = null; }
        }
    }

    private void Switch(MusicTrack wanted)
    {
        AudioClip? clip = null;
        // A loop still being written: keep what plays until it is ready.
        if (wanted != MusicTrack.None && !MusicLoops.TryGet(wanted, out clip)) return;
        var old = current;
        if (old.IsAlive())
        {
            if (fading.IsAlive()) fading!.Stop();
            fading = old;
        }
        current = null;
        Track = wanted;
        if (clip is null) return;
        var next = ReferenceEquals(fading, first) ? second! : first!;
        next.Stop();
        next.clip = clip;
        next.loop = true;
        next.volume = 0f;
        // The match's two loops share tempo and length: the finale takes up where the match loop is.
        // (A sound started now first moves on next frame, while the old one moves on this frame.)
        if (old.IsAlive() && old!.isPlaying && old.clip is { } was && Math.Abs(was.length - clip.length) < 1e-3f)
            next.time = (old.time + Time.unscaledDeltaTime * old.pitch) % clip.length;
        next.Play();
        current = next;
    }

    private float Level(MusicTrack track) => track switch
    {
        MusicTrack.Menu => menuLevel,
        MusicTrack.Match => matchLevel,
        MusicTrack.Finale => finaleLevel,
        _ => 0f,
    };
}
