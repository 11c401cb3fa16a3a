using Skidfire.Engine;
using Skidfire.Engine.Audio;

namespace Skidfire.Game.Results;

// Sounds that need their own start position or their own delay play on a source of their own,
// which goes once the clip has played out.
public sealed partial class ResultsManager
{
    public void PlayClipWithOffset(AudioClip? clip, float offset, float volume, float pitch)
    {
        if (clip is null || !audioSource.IsAlive()) return;
        offset = Math.Clamp(offset, 0f, clip.length);
        Log.Info("Playing clip {0} with start offset {1}s, length {2}s at {3}s", clip.name, offset, clip.length, Time.time);
        var source = entity.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.bus = AudioBus.Interface;
            a.clip = clip;
            a.volume = volume;
            a.pitch = pitch;
        });
        source.time = offset;
        source.Play();
        Destroy(source, clip.length - offset);
    }

    public void PlayClipDelayed(AudioClip? clip, float delay, float volume, float pitch)
    {
        if (clip is null || !audioSource.IsAlive()) return;
        if (delay <= 0f) delay = 0f;
        Log.Info("Scheduling clip {0} to play after {1}s delay, length {2}s at {3}s", clip.name, delay, clip.length, Time.time);
        var source = entity.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.bus = AudioBus.Interface;
            a.clip = clip;
            a.volume = volume;
            a.pitch = pitch;
        });
        source.PlayDelayed(delay);
        Destroy(source, delay + clip.length);
    }
}
