using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Audio;

/// <summary>
/// One host's sound: the enabled audio sources, the listener volume and the backend that makes them
/// audible. Created on first use; it moves every voice on at the presentation point of each frame,
/// by the frame's unscaled length (sound does not slow down with the game's time scale).
/// </summary>
public sealed class AudioSystem
{
    /// <summary>A sound within this much of its end counts as finished (absorbs float frame lengths).</summary>
    internal const double EndTolerance = 1e-6;

    private readonly GameHost host;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioVoice> sounding = new(32);
    private IAudioBackend backendField = SilentAudioBackend.Instance;
    private float listener = 1f;
    private readonly float[] buses = { 1f, 1f, 1f, 1f };
    private long startOrder;

    private AudioSystem(GameHost host) { this.host = host; }

    public static AudioSystem For(GameHost host)
    {
        var system = host.GetService<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(host);
            host.SetService(system);
            host.AddSystem(HostPhase.Presentation, system.Advance);
        }
        return system;
    }

    /// <summary>0..1, scales every voice at once. Setting it cancels a change waiting in <see cref="SetListenerVolumeAfter"/>.</summary>
    public float listenerVolume
    {
        get => listener;
        set
        {
            if (float.IsNaN(value)) return;
            listener = Math.Clamp(value, 0f, 1f);
            pendingDelay = -1;
        }
    }

    /// <summary>
    /// Changes the listener volume once <paramref name="seconds"/> of real time have passed, so a sound
    /// started now (the click of a sound switch) is still heard before the mute.
    /// </summary>
    public void SetListenerVolumeAfter(float volume, float seconds)
    {
        if (float.IsNaN(volume)) return;
        pendingListener = Math.Clamp(volume, 0f, 1f);
        pendingDelay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0;
    }

    private float pendingListener;
    private double pendingDelay = -1;

    /// <summary>0..1, the volume of one mix group.</summary>
    public float BusVolume(AudioBus bus) => (uint)bus < (uint)buses.Length ? buses[(int)bus] : 1f;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if ((uint)bus >= (uint)buses.Length || float.IsNaN(volume)) return;
        buses[(int)bus] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>
    /// Where the sound goes. Swapping backends hands over the voices already sounding, so a window that
    /// opens after the first scene has loaded still hears the engine hum that started with it.
    /// </summary>
    public IAudioBackend backend
    {
        get => backendField;
        set
        {
            var next = value ?? SilentAudioBackend.Instance;
            if (ReferenceEquals(next, backendField)) return;
            ForEachActiveVoice(Stopped);
            backendField = next;
            ForEachActiveVoice(v =>
            {
                Started(v);
                if (v.state == VoiceState.Paused) Paused(v);
            });
        }
    }

    /// <summary>The enabled sources on active entities.</summary>
    public IReadOnlyList<AudioSource> activeSources => sources;

    /// <summary>Voices sounding after the last frame's update (main clips and one-shots).</summary>
    public IReadOnlyList<AudioVoice> soundingVoices => sounding;

    internal int frame => host.Clock.frameCount;
    private int lastVoiceId;

    internal long NextStartOrder() => ++startOrder;
    internal int NextVoiceId() => ++lastVoiceId;

    internal void Register(AudioSource s)
    {
        if (s.registryIndex >= 0) return;
        s.registryIndex = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0) return;
        int last = sources.Count - 1;
        if (i != last)
        {
            sources[i] = sources[last];
            sources[i].registryIndex = i;
        }
        sources.RemoveAt(last);
        s.registryIndex = -1;
    }

    // Backend calls are spelt out (no lambdas) so that playing a sound allocates nothing.
    internal void Started(AudioVoice v)
    {
        var b = backendField;
        try { b.Start(v); } catch (Exception ex) { Fail(b, ex); }
    }

    internal void Stopped(AudioVoice v)
    {
        var b = backendField;
        try { b.Stop(v); } catch (Exception ex) { Fail(b, ex); }
    }

    internal void Paused(AudioVoice v)
    {
        var b = backendField;
        try { b.Pause(v); } catch (Exception ex) { Fail(b, ex); }
    }

    internal void Resumed(AudioVoice v)
    {
        var b = backendField;
        try { b.Resume(v); } catch (Exception ex) { Fail(b, ex); }
    }

    // Where the listener was at the last update: a sound that starts between two updates is placed
    // against it, since a silent source is not placed every frame.
    private bool heardAt;
    private Vector3 listenerAt, listenerRight = Vector3.UnitX;

    internal void PlaceNow(AudioSource s) => s.Place(heardAt, listenerAt, listenerRight);

    private void Advance()
    {
        double dt = host.Clock.unscaledDeltaTime;
        if (pendingDelay >= 0 && (pendingDelay -= dt) <= 0)
        {
            listener = pendingListener;
            pendingDelay = -1;
        }
        int now = frame;
        sounding.Clear();
        var camera = Rendering.RenderWorld.Of(host).mainCamera;
        bool heard = camera is not null;
        var at = heard ? camera!.transform.position : Vector3.Zero;
        var right = heard ? camera!.transform.right : Vector3.UnitX;
        (heardAt, listenerAt, listenerRight) = (heard, at, right);
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Place(heard, at, right);
            sources[i].Advance(dt, now, sounding);
        }
        var b = backendField;
        try { b.Update(sounding, listener); }
        catch (Exception ex) { Fail(b, ex); }
    }

    // A backend that throws must not stop the frame: report it once and carry on without sound.
    private void Fail(IAudioBackend b, Exception ex)
    {
        if (!ReferenceEquals(b, backendField) || b is SilentAudioBackend) return;
        backendField = SilentAudioBackend.Instance;
        Log.Error("Sound backend {0} failed, continuing without sound: {1}", b.GetType().Name, ex.Message);
    }

    private void ForEachActiveVoice(Action<AudioVoice> action)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ForEachActiveVoice(action);
    }
}
