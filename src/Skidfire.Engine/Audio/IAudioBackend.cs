namespace Skidfire.Engine.Audio;

/// <summary>
/// Makes the engine's sound model audible. The engine keeps every voice's state itself; the backend is
/// told when voices start, stop, pause and resume (on the main thread, as they happen during the
/// frame), and once per frame gets the voices that are sounding so it can follow volume and pitch.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice begins sounding from <see cref="AudioVoice.time"/> (a fresh start, a restart or a seek).</summary>
    void Start(AudioVoice voice);

    /// <summary>The voice has ended: stopped, finished, or its source went away.</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);

    /// <summary>After the engine has moved every voice on for the frame: the voices sounding now.</summary>
    void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume);
}

/// <summary>Plays nothing: the default, headless and when no sound device opens.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { }
}
