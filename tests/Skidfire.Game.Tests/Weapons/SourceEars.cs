using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;

namespace Skidfire.Game.Tests.Weapons;

/// <summary>Hears when one audio source starts a sound, and from where in its clip.</summary>
internal sealed class SourceEars : IAudioBackend
{
    public AudioSource? source;
    public readonly List<float> startedAt = new();

    /// <summary>Listens to <paramref name="listened"/> on the host's audio system.</summary>
    public static SourceEars On(GameHost host, AudioSource? listened)
    {
        var ears = new SourceEars { source = listened };
        AudioSystem.For(host).backend = ears;
        return ears;
    }

    public void Start(AudioVoice voice) { if (ReferenceEquals(voice.source, source)) startedAt.Add(voice.time); }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { }
}
