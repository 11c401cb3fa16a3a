namespace Skidfire.Engine.Audio;

public enum VoiceState { Idle, Scheduled, Playing, Paused }

/// <summary>
/// One sound coming out of an <see cref="AudioSource"/>: its main clip, or one of its overlapping
/// one-shots. The engine moves <see cref="time"/> on every frame by the frame's unscaled length times
/// the pitch, so the game sees the same playing state with or without a sound device; a backend
/// reads voices to make the actual sound.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, bool isOneShot)
    {
        this.source = source;
        this.isOneShot = isOneShot;
    }

    /// <summary>Unique within the host from the voice's first start on (0 before); backends key their device voices on it.</summary>
    public int id { get; internal set; }

    public AudioSource source { get; }
    public bool isOneShot { get; }
    public AudioClip? clip { get; internal set; }
    public VoiceState state { get; internal set; }

    /// <summary>Play position in seconds within the clip.</summary>
    public float time => (float)position;

    /// <summary>Volume this voice should sound at, its bus volume included, before the listener volume (0 when muted).</summary>
    public float volume => source.mute ? 0f : source.volume * volumeScale * source.busVolume * source.distanceGain;

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float pan => source.pan;

    public float pitch => source.pitch;

    /// <summary>Only the main clip loops; one-shots always end.</summary>
    public bool loop => !isOneShot && source.loop;

    /// <summary>Bumped on every (re)start, so a backend can tell a restart from a voice still going.</summary>
    public int playCount { get; internal set; }

    internal double position;
    internal double delay;
    internal float volumeScale = 1f;
    internal int startFrame = -1;
    internal long startOrder;
    internal bool detached;   // paused and already dropped by the backend (a seek while paused)

    public override string ToString() => $"Voice#{id}({clip?.name ?? "no clip"}, {state}, {position:0.###} s)";
}
