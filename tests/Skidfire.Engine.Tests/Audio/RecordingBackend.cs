using Skidfire.Engine.Audio;

namespace Skidfire.Engine.Tests.Audio;

/// <summary>Writes down every backend call as "Start clip@time", "Stop clip", ... and the last frame's update.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> calls = new();
    public readonly List<AudioVoice> started = new();
    public float lastListenerVolume = -1f;
    public int lastSoundingCount = -1;
    public readonly List<(int id, float volume, float pitch)> lastSounding = new();

    public void Start(AudioVoice v) { started.Add(v); calls.Add($"Start {v.clip?.name}@{v.time:0.00}"); }
    public void Stop(AudioVoice v) => calls.Add($"Stop {v.clip?.name}");
    public void Pause(AudioVoice v) => calls.Add($"Pause {v.clip?.name}");
    public void Resume(AudioVoice v) => calls.Add($"Resume {v.clip?.name}");

    public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume)
    {
        lastListenerVolume = listenerVolume;
        lastSoundingCount = sounding.Count;
        lastSounding.Clear();
        foreach (var v in sounding) lastSounding.Add((v.id, v.volume, v.pitch));
    }
}

internal sealed class ThrowingBackend : IAudioBackend
{
    public int calls;
    public void Start(AudioVoice v) { calls++; throw new InvalidOperationException("device gone"); }
    public void Stop(AudioVoice v) { calls++; throw new InvalidOperationException("device gone"); }
    public void Pause(AudioVoice v) { calls++; throw new InvalidOperationException("device gone"); }
    public void Resume(AudioVoice v) { calls++; throw new InvalidOperationException("device gone"); }
    public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { calls++; throw new InvalidOperationException("device gone"); }
}
