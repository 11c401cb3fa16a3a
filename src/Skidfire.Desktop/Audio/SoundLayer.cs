using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// Plays the engine's sound model through the sound device. Each clip is uploaded once; sounds that
/// start at their first sample play on pooled aliases of it (so one-shots overlap), loops and sounds
/// started part-way in are streamed. The engine keeps the playing state: this only follows it. When no
/// sound device opens, the game runs silent after a single warning.
/// </summary>
public sealed class SoundLayer : IDesktopLayer, IAudioBackend
{
    /// <summary>Below this pitch a voice is held still, as the engine holds its position.</summary>
    private const float MinPitch = 0.01f;

    private sealed class DeviceVoice
    {
        public ClipSound? owner;
        public Sound alias;
        public StreamVoice? stream;
        public bool loop;
        public AudioBus bus;
        public float volume = -1f, pitch = -1f, pan = float.NaN;
        public bool held;         // pitch 0: the engine holds the position
        public bool paused;       // the engine paused the voice
        public bool frozen;       // the game is paused and this is one of the game's sounds
        public bool devicePaused; // what the device was last told
    }

    private enum PauseState { Running, FadingToHold, Holding, FadingToRelease }

    /// <summary>
    /// Frames a pause or scene change waits for the fade-out before cutting anyway (a device that
    /// stopped taking buffers never reports its fade done).
    /// </summary>
    internal const int MaxFadeFrames = 8;

    private readonly Dictionary<AudioClip, ClipSound?> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, DeviceVoice> voices = new();
    private readonly Stack<DeviceVoice> spareVoices = new();
    private readonly List<StreamVoice> freeStreams = new();
    private readonly List<StreamVoice> allStreams = new();
    // Voices a scene change stopped: they go on under the fade-out and stop once it is silent.
    private readonly List<DeviceVoice> dying = new();
    private GameHost? host;
    private bool openedDevice;
    private float master = -1f;
    private bool disposed;
    private int lastFrame = -1;
    private PauseState pause;
    private int fadeFrames;
    private bool unloading;     // a scene is being torn down: what it stops is kept for the fade
    private bool dipping;
    private int dipFrames;
    private float listener;     // the engine's listener volume, as of the last update
    private MasterProcessor? masterOut;

    public int Order => 50;

    /// <summary>A sound device is open and the engine's sound goes through this layer.</summary>
    public bool deviceReady { get; private set; }

    /// <summary>The rate the final mix's processor is timed by: the device's own, as it reported it.</summary>
    internal int masterRate { get; private set; }

    /// <summary>Voices sounding on the device now (tests and the debug overlay).</summary>
    public int deviceVoiceCount => voices.Count;

    public int streamCount => allStreams.Count;

    /// <summary>Voices a scene change stopped that still sound under the fade-out.</summary>
    internal int fadingOutCount => dying.Count;

    private readonly Func<bool>? openDevice;

    public SoundLayer() { }

    /// <summary>For tests: stands in for opening the device.</summary>
    internal SoundLayer(Func<bool> openDevice) { this.openDevice = openDevice; }

    private bool OpenDevice()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            DeviceRate.OpenDevice();
            openedDevice = Raylib.IsAudioDeviceReady();
        }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Whether the device is actually sounding the engine's voice (streamed or not).</summary>
    internal bool IsDevicePlaying(AudioVoice v)
    {
        if (!voices.TryGetValue(v.id, out var dv)) return false;
        return dv.stream is not null ? Raylib.IsAudioStreamPlaying(dv.stream.handle) : Raylib.IsSoundPlaying(dv.alias);
    }

    internal bool IsStreamed(AudioVoice v) => voices.TryGetValue(v.id, out var dv) && dv.stream is not null;

    internal int AliasCount(AudioClip clip) => uploads.TryGetValue(clip, out var u) && u is not null ? u.aliasCount : 0;

    public void Attach(GameHost gameHost)
    {
        host = gameHost;
        deviceReady = openDevice is null ? OpenDevice() : openDevice();
        if (!deviceReady)
        {
            gameHost.Logger.Write(LogLevel.Warning, "No sound device could be opened; the game runs silent");
            return;
        }
        if (openDevice is null)
        {
            if (DeviceRate.Reported is not int rate)
            {
                rate = SynthKit.SampleRate;
                gameHost.Logger.Write(LogLevel.Info, $"The sound device did not say its rate; the final mix is timed for {rate} Hz");
            }
            masterRate = rate;
            masterOut = MasterLimiter.Attach(rate);
            Raylib.SetMasterVolume(1f);
        }
        gameHost.SceneUnloading += OnSceneUnloading;
        AudioSystem.For(gameHost).backend = this;
    }

    /// <summary>
    /// A paused game (the pause menu), or a frame drawn without the host stepping, fades the sound
    /// out, holds the game's own sounds and fades back in, so the menu's clicks and the music go on;
    /// going back fades out, lets the held sounds go on and fades in. Otherwise the device would play
    /// on while the game stands still, and cutting or restarting at full level clicks.
    /// </summary>
    public void Draw(GameHost gameHost)
    {
        int frame = gameHost.Clock.frameCount;
        if (deviceReady && frame == lastFrame) Tick(true);
        lastFrame = frame;
    }

    /// <summary>The game's sounds are held because the game is paused or the host has stopped stepping.</summary>
    public bool frozenByPause => pause is PauseState.Holding or PauseState.FadingToRelease;

    /// <summary>The fader's target: the listener volume, or silence while a pause or scene change waits for it.</summary>
    internal float fadeTarget => dipping || pause is PauseState.FadingToHold or PauseState.FadingToRelease ? 0f : listener;

    private bool FadedOut() => masterOut is null || masterOut.silent;

    private void Tick(bool pausedNow)
    {
        switch (pause)
        {
            case PauseState.Running when pausedNow:
                pause = PauseState.FadingToHold;
                fadeFrames = 0;
                break;
            case PauseState.FadingToHold when !pausedNow:
                pause = PauseState.Running;
                break;
            case PauseState.FadingToHold when FadedOut() || ++fadeFrames >= MaxFadeFrames:
                pause = PauseState.Holding;
                foreach (var dv in voices.Values) if (dv.bus is AudioBus.Effects or AudioBus.Engine) { dv.frozen = true; Sync(dv); }
                break;
            case PauseState.Holding when !pausedNow:
                pause = PauseState.FadingToRelease;
                fadeFrames = 0;
                break;
            case PauseState.FadingToRelease when pausedNow:
                pause = PauseState.Holding;
                break;
            case PauseState.FadingToRelease when FadedOut() || ++fadeFrames >= MaxFadeFrames:
                pause = PauseState.Running;
                foreach (var dv in voices.Values) if (dv.frozen) { dv.frozen = false; Sync(dv); }
                break;
        }
        ApplyFade();
    }

    private void ApplyFade()
    {
        if (masterOut is not null) masterOut.target = fadeTarget;
        else if (fadeTarget != master)
        {
            master = fadeTarget;
            Raylib.SetMasterVolume(master);
        }
    }

    // The old scene's sounds are kept playing through the rest of the frame (the new scene's first
    // frame can be long) and faded out at its end, so what carries across the load (the music) dips
    // for a few milliseconds instead of going silent for the whole frame.
    private void OnSceneUnloading(Scene scene)
    {
        if (deviceReady) unloading = true;
    }

    private void EndDip()
    {
        foreach (var dv in dying) ReleaseDevice(dv);
        dying.Clear();
        dipping = false;
    }

    // The device holds a voice for any of three reasons: its pitch is 0, the engine paused it, the game is paused.
    private static void Sync(DeviceVoice dv)
    {
        bool hold = dv.held || dv.paused || dv.frozen;
        if (hold == dv.devicePaused) return;
        dv.devicePaused = hold;
        if (dv.stream is not null)
        {
            if (hold) Raylib.PauseAudioStream(dv.stream.handle); else Raylib.ResumeAudioStream(dv.stream.handle);
        }
        else if (hold) Raylib.PauseSound(dv.alias);
        else Raylib.ResumeSound(dv.alias);
    }

    // ---- the engine's events ----

    public void Start(AudioVoice v)
    {
        if (!deviceReady || v.clip is null) return;
        Release(v.id);
        var dv = spareVoices.Count > 0 ? spareVoices.Pop() : new DeviceVoice();
        dv.loop = v.loop;
        dv.volume = dv.pitch = -1f;
        dv.pan = float.NaN;
        dv.bus = v.source.bus;
        dv.held = dv.paused = dv.frozen = dv.devicePaused = false;
        bool fromStart = v.time * v.clip.frequency < 1.0;
        if (!v.loop && fromStart)
        {
            var upload = Upload(v.clip);
            if (upload is null) { spareVoices.Push(dv); return; }
            dv.owner = upload;
            dv.alias = upload.Acquire();
            Apply(dv, v);
            Raylib.PlaySound(dv.alias);
        }
        else
        {
            var stream = AcquireStream(v.clip.frequency);
            if (stream is null) { spareVoices.Push(dv); return; }
            dv.stream = stream;
            Apply(dv, v);
            stream.Start(v.clip, v.time, v.loop);
        }
        voices[v.id] = dv;
    }

    public void Stop(AudioVoice v)
    {
        // A scene change stops a whole scene's sounds at once: cut under the fade, not at full level.
        if ((unloading || dipping) && voices.Remove(v.id, out var dv))
        {
            dying.Add(dv);
            return;
        }
        Release(v.id);
    }

    public void Pause(AudioVoice v)
    {
        if (!voices.TryGetValue(v.id, out var dv)) return;
        dv.paused = true;
        Sync(dv);
    }

    public void Resume(AudioVoice v)
    {
        if (!voices.TryGetValue(v.id, out var dv)) return;
        dv.paused = false;
        Sync(dv);
    }

    public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume)
    {
        if (!deviceReady) return;
        listener = listenerVolume;
        if (unloading)
        {
            unloading = false;
            if (dying.Count > 0) { dipping = true; dipFrames = 0; }
        }
        else if (dipping && (FadedOut() || ++dipFrames >= MaxFadeFrames)) EndDip();
        Tick(host?.Clock.paused == true);
        for (int i = 0; i < sounding.Count; i++)
        {
            var v = sounding[i];
            if (!voices.TryGetValue(v.id, out var dv) || dv.loop != v.loop)
            {
                Start(v);   // the loop switch changed under a playing clip: carry on from where it is
                continue;
            }
            Apply(dv, v);
            dv.stream?.Feed();
        }
    }

    // ---- device voices ----

    private void Apply(DeviceVoice dv, AudioVoice v)
    {
        float volume = v.volume;
        if (volume != dv.volume)
        {
            dv.volume = volume;
            if (dv.stream is not null) Raylib.SetAudioStreamVolume(dv.stream.handle, volume);
            else Raylib.SetSoundVolume(dv.alias, volume);
        }
        // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float pan = 0.5f - 0.5f * v.pan;
        if (pan != dv.pan)
        {
            dv.pan = pan;
            if (dv.stream is not null) Raylib.SetAudioStreamPan(dv.stream.handle, pan);
            else Raylib.SetSoundPan(dv.alias, pan);
        }
        float pitch = v.pitch;
        bool hold = pitch < MinPitch;
        if (hold != dv.held)
        {
            dv.held = hold;
            Sync(dv);
        }
        if (!hold && pitch != dv.pitch)
        {
            dv.pitch = pitch;
            if (dv.stream is not null) Raylib.SetAudioStreamPitch(dv.stream.handle, pitch);
            else Raylib.SetSoundPitch(dv.alias, pitch);
        }
    }

    private void Release(int id)
    {
        if (voices.Remove(id, out var dv)) ReleaseDevice(dv);
    }

    private void ReleaseDevice(DeviceVoice dv)
    {
        if (dv.stream is not null)
        {
            dv.stream.Stop();
            freeStreams.Add(dv.stream);
            dv.stream = null;
        }
        else dv.owner?.Release(dv.alias);
        dv.owner = null;
        spareVoices.Push(dv);
    }

    private ClipSound? Upload(AudioClip clip)
    {
        if (!uploads.TryGetValue(clip, out var upload))
        {
            upload = ClipSound.Upload(clip);
            if (upload is null) host?.Logger.Write(LogLevel.Warning, $"The sound device refused the clip {clip.name}");
            uploads[clip] = upload;
        }
        return upload;
    }

    private StreamVoice? AcquireStream(int frequency)
    {
        // Streams are made per sample rate; every synthesised clip shares one, so the pool stays small.
        for (int i = freeStreams.Count - 1; i >= 0; i--)
        {
            var s = freeStreams[i];
            if (s.frequency != frequency) continue;
            freeStreams.RemoveAt(i);
            return s;
        }
        var fresh = StreamVoice.Create(frequency);
        if (fresh is null) { host?.Logger.Write(LogLevel.Warning, "The sound device refused a stream"); return null; }
        allStreams.Add(fresh);
        return fresh;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (host is not null && deviceReady)
        {
            var system = AudioSystem.For(host);
            if (ReferenceEquals(system.backend, this)) system.backend = SilentAudioBackend.Instance;
            host.SceneUnloading -= OnSceneUnloading;
        }
        foreach (var id in voices.Keys.ToArray()) Release(id);
        EndDip();
        foreach (var s in allStreams) s.Dispose();
        allStreams.Clear();
        freeStreams.Clear();
        foreach (var u in uploads.Values) u?.Dispose();
        uploads.Clear();
        deviceReady = false;
        if (openDevice is null) MasterLimiter.Detach();
        if (openedDevice) Raylib.CloseAudioDevice();
    }
}
