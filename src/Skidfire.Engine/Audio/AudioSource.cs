using System.Numerics;

namespace Skidfire.Engine.Audio;

/// <summary>
/// Plays a clip on an entity, plus overlapping one-shots. The play position moves on by the frame's
/// unscaled length times <see cref="pitch"/>; a clip that is not looping ends when its position
/// reaches its length, and <see cref="isPlaying"/> follows from that alone, so the game behaves the
/// same with or without a sound device.
/// <para>
/// A sound started during a frame begins at the end of that frame: its position first moves on the
/// next frame. <see cref="time"/> set while stopped is where the next <see cref="Play"/> starts; set
/// while playing it jumps there. <see cref="Play"/> on a source that is already playing starts the clip
/// again from the beginning. Disabling the source (or deactivating its entity) stops everything it plays.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots one source can overlap; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>Start the clip when the source becomes enabled on an active entity.</summary>
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Silences the source; positions keep moving.</summary>
    public bool mute;
    /// <summary>The mix group whose volume scales this source.</summary>
    public AudioBus bus = AudioBus.Effects;
    /// <summary>
    /// Heard from where it is: quieter with distance from the listener (the main camera) and panned
    /// towards its side. Others sound the same wherever they are (the interface, the player's own engine).
    /// </summary>
    public bool spatial;
    /// <summary>Metres within which a spatial source plays at full volume; beyond, it falls off as one over the distance.</summary>
    public float minDistance = 20f;
    /// <summary>Metres beyond which a spatial source is silent (it fades out over the last fifth).</summary>
    public float maxDistance = 150f;

    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private readonly AudioVoice main;
    private readonly AudioVoice[] oneShots;
    private AudioSystem? system;
    internal int registryIndex = -1;

    public AudioSource()
    {
        main = new AudioVoice(this, isOneShot: false);
        // Made with the source (when its scene loads), not at its first one-shot in the middle of a match.
        oneShots = new AudioVoice[MaxOneShots];
        for (int i = 0; i < oneShots.Length; i++) oneShots[i] = new AudioVoice(this, isOneShot: true);
    }

    /// <summary>Changing the clip stops the main voice (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            StopVoice(main);
            clipField = value;
            main.position = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeField;
        set { if (!float.IsNaN(value)) volumeField = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed and pitch together, 0..3 (0 holds the position where it is).</summary>
    public float pitch
    {
        get => pitchField;
        set { if (!float.IsNaN(value)) pitchField = Math.Clamp(value, 0f, 3f); }
    }

    /// <summary>Play position of the clip in seconds, clamped to the clip's length.</summary>
    public float time
    {
        get => (float)main.position;
        set => Seek(value);
    }

    public int timeSamples
    {
        get => clipField is null ? 0 : (int)(main.position * clipField.frequency);
        set { if (clipField is not null) Seek(value / (double)clipField.frequency); }
    }

    /// <summary>The clip is playing or waiting out a <see cref="PlayDelayed"/>; a looping clip plays until stopped.</summary>
    public bool isPlaying => main.state == VoiceState.Scheduled
        || (main.state == VoiceState.Playing && main.clip is { } c
            && (loop || main.position < c.lengthSeconds - AudioSystem.EndTolerance));

    public bool isPaused => main.state == VoiceState.Paused;

    /// <summary>The main clip's voice, for backends and tests.</summary>
    public AudioVoice mainVoice => main;

    /// <summary>Number of one-shots sounding now.</summary>
    public int playingOneShots
    {
        get
        {
            int n = 0;
            foreach (var v in oneShots) if (v is { state: VoiceState.Playing or VoiceState.Paused }) n++;
            return n;
        }
    }

    // ---- playing ----

    /// <summary>Starts the clip: from <see cref="time"/> when stopped, from the beginning when already playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clipField is null) { Log.Warning("AudioSource on {0} has no clip to play", name); return; }
        double offset = main.state is VoiceState.Playing or VoiceState.Scheduled ? 0 : main.position;
        StopVoice(main);
        StartMain(offset);
    }

    /// <summary>Starts the clip after a delay in seconds of real (unscaled) time; it counts as playing meanwhile.</summary>
    public void PlayDelayed(float delay)
    {
        if (!(delay > 0f)) { Play(); return; }
        if (!CanPlay("PlayDelayed")) return;
        if (clipField is null) { Log.Warning("AudioSource on {0} has no clip to play", name); return; }
        double offset = main.state is VoiceState.Playing or VoiceState.Scheduled ? 0 : main.position;
        StopVoice(main);
        main.clip = clipField;
        main.position = offset;
        main.delay = float.IsFinite(delay) ? delay : double.MaxValue;
        SetState(main, VoiceState.Scheduled);
        Attach();
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times the scale (0..1).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Log.Warning("PlayOneShot on {0} was given no clip", name); return; }
        if (!CanPlay("PlayOneShot")) return;
        AudioVoice? voice = null;
        int oldest = -1;
        for (int i = 0; i < oneShots.Length; i++)
        {
            var v = oneShots[i];
            if (v.state == VoiceState.Idle) { voice = v; break; }
            if (oldest < 0 || v.startOrder < oneShots[oldest].startOrder) oldest = i;
        }
        if (voice is null)
        {
            voice = oneShots[oldest];
            StopVoice(voice);
        }
        voice.clip = oneShot;
        voice.volumeScale = float.IsNaN(volumeScale) ? 1f : Math.Clamp(volumeScale, 0f, 1f);
        Begin(voice, 0);
    }

    /// <summary>Stops the clip and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        StopVoice(main);
        main.position = 0;
        foreach (var v in oneShots) StopVoice(v);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        PauseVoice(main);
        foreach (var v in oneShots) PauseVoice(v);
    }

    public void UnPause()
    {
        ResumeVoice(main);
        foreach (var v in oneShots) ResumeVoice(v);
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        Attach();
        if (playOnAwake && clipField is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
    }

    // ---- the engine's side ----

    internal float busVolume => system?.BusVolume(bus) ?? 1f;

    /// <summary>What distance leaves of the volume, 0..1 (1 when not spatial).</summary>
    public float distanceGain { get; private set; } = 1f;

    /// <summary>-1 (left) .. 1 (right) from the listener; 0 when not spatial.</summary>
    public float pan { get; private set; }

    internal void Place(bool hasListener, Vector3 listener, Vector3 listenerRight)
    {
        if (!spatial || !hasListener) { distanceGain = 1f; pan = 0f; return; }
        // A silent source is placed when it next sounds (before the backend hears it): most of a car's
        // sources are quiet most of the time, and reading their poses works out their parts' matrices.
        if (!HasVoice()) return;
        var to = transform.position - listener;
        float d = to.Length();
        float near = Math.Max(0.01f, minDistance), far = Math.Max(near, maxDistance);
        float gain = near / Math.Max(d, near);
        if (d >= far) gain = 0f;
        else if (d > far * 0.8f) gain *= (far - d) / (far * 0.2f);
        distanceGain = gain;
        // Sounds at the listener stay centred; with distance they move to their side, never fully hard.
        float side = d > 1e-3f ? Vector3.Dot(to / d, listenerRight) : 0f;
        pan = Math.Clamp(side, -1f, 1f) * 0.8f * Math.Min(1f, d / near);
    }

    // Voices not idle (scheduled, playing or paused): most sources have none most of the time, and
    // the frame's update then passes them by without looking at their voices.
    private int busyVoices;

    private void SetState(AudioVoice v, VoiceState state)
    {
        if ((v.state == VoiceState.Idle) != (state == VoiceState.Idle)) busyVoices += state == VoiceState.Idle ? -1 : 1;
        v.state = state;
    }

    private bool HasVoice() => busyVoices > 0;

    internal void Advance(double dt, int frame, List<AudioVoice> sounding)
    {
        if (busyVoices == 0) return;
        AdvanceVoice(main, dt, frame, sounding);
        for (int i = 0; i < oneShots.Length; i++)
        {
            var v = oneShots[i];
            if (v.state != VoiceState.Idle) AdvanceVoice(v, dt, frame, sounding);
        }
    }

    internal void ForEachActiveVoice(Action<AudioVoice> action)
    {
        if (main.state is VoiceState.Playing or VoiceState.Paused) action(main);
        foreach (var v in oneShots) if (v is { state: VoiceState.Playing or VoiceState.Paused }) action(v);
    }

    private void AdvanceVoice(AudioVoice v, double dt, int frame, List<AudioVoice> sounding)
    {
        switch (v.state)
        {
            case VoiceState.Scheduled:
                v.delay -= dt;
                if (v.delay <= AudioSystem.EndTolerance) Begin(v, v.position);
                if (v.state == VoiceState.Playing) sounding.Add(v);
                return;
            case VoiceState.Playing:
                break;
            default:
                return;
        }
        var c = v.clip;
        if (c is null) { StopVoice(v); return; }
        if (v.startFrame != frame)
        {
            v.position += dt * pitchField;
            double len = c.lengthSeconds;
            if (v.position >= len - AudioSystem.EndTolerance)
            {
                if (v.loop && len > 0)
                {
                    v.position -= Math.Floor(v.position / len) * len;
                    if (v.position >= len - AudioSystem.EndTolerance) v.position = 0;
                }
                else
                {
                    StopVoice(v);
                    v.position = 0;
                    return;
                }
            }
        }
        sounding.Add(v);
    }

    private void StartMain(double offset)
    {
        main.clip = clipField;
        Begin(main, offset);
    }

    private void Begin(AudioVoice v, double offset)
    {
        var sys = Attach();
        if (v.id == 0) v.id = sys.NextVoiceId();
        double len = v.clip?.lengthSeconds ?? 0;
        v.position = Math.Clamp(offset, 0, len);
        SetState(v, VoiceState.Playing);
        v.startFrame = sys.frame;
        v.startOrder = sys.NextStartOrder();
        v.playCount++;
        sys.PlaceNow(this);
        sys.Started(v);
    }

    private void StopVoice(AudioVoice v)
    {
        var was = v.state;
        SetState(v, VoiceState.Idle);
        if (was is VoiceState.Playing or VoiceState.Paused && !v.detached) system?.Stopped(v);
        v.detached = false;
    }

    private void PauseVoice(AudioVoice v)
    {
        if (v.state != VoiceState.Playing) return;
        v.state = VoiceState.Paused;
        system?.Paused(v);
    }

    private void ResumeVoice(AudioVoice v)
    {
        if (v.state != VoiceState.Paused) return;
        v.state = VoiceState.Playing;
        v.startFrame = system?.frame ?? -1;
        if (v.detached)
        {
            v.detached = false;
            v.playCount++;
            system?.Started(v);
        }
        else system?.Resumed(v);
    }

    private void Seek(double seconds)
    {
        if (double.IsNaN(seconds)) return;
        double len = clipField?.lengthSeconds ?? 0;
        double at = Math.Clamp(seconds, 0, len);
        switch (main.state)
        {
            case VoiceState.Playing:
                main.position = at;
                main.playCount++;
                system?.Started(main);
                break;
            case VoiceState.Paused:
                // The backend cannot jump a held sound: drop it and start afresh on UnPause.
                main.position = at;
                if (!main.detached) { system?.Stopped(main); main.detached = true; }
                break;
            default:
                main.position = at;
                break;
        }
    }

    // Registration is idempotent, so a sound started from Awake (before OnEnable) is still moved on.
    private AudioSystem Attach()
    {
        system ??= AudioSystem.For(entity.host);
        system.Register(this);
        return system;
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning("{0} ignored on {1}: its audio source is disabled or its entity inactive", what, name);
        return false;
    }
}
