using Raylib_cs;
using Skidfire.Engine.Audio;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// One clip uploaded to the device once, and a pool of aliases of it: every alias plays the same
/// samples with its own position, volume and pitch, which is how one-shots overlap.
/// </summary>
internal sealed unsafe class ClipSound : IDisposable
{
    private readonly Sound sound;
    private readonly Stack<Sound> free = new();
    private readonly List<Sound> all = new();

    private ClipSound(Sound sound) { this.sound = sound; }

    /// <summary>Null if the device refuses the clip.</summary>
    public static ClipSound? Upload(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        if (pcm.Length == 0) return null;
        Sound s;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);   // copies the samples into the device's buffer
        }
        return Raylib.IsSoundValid(s) ? new ClipSound(s) : null;
    }

    public int aliasCount => all.Count;

    public Sound Acquire()
    {
        if (free.Count > 0) return free.Pop();
        var alias = Raylib.LoadSoundAlias(sound);
        all.Add(alias);
        return alias;
    }

    public void Release(Sound alias)
    {
        Raylib.StopSound(alias);
        free.Push(alias);
    }

    public void Dispose()
    {
        foreach (var a in all) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
        all.Clear();
        free.Clear();
        Raylib.UnloadSound(sound);
    }
}
