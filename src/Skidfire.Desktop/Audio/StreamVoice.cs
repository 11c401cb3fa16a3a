using Raylib_cs;
using Skidfire.Engine.Audio;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// A voice fed from the clip by hand. Used for loops (raylib's sounds do not loop, and restarting one
/// when it ends leaves a gap) and for sounds that start part-way into their clip (a sound can only
/// start at its first sample). A finished one-shot stream plays silence until the engine stops it.
/// </summary>
internal sealed unsafe class StreamVoice : IDisposable
{
    /// <summary>
    /// Frames per half of the stream's double buffer (~186 ms at 44.1 kHz). The halves are topped up
    /// from the game's thread once a frame, so a half must outlast the longest frame a loaded machine
    /// gives (a shorter one left the loops with holes of silence under load); volume and pitch act at
    /// mixing time, so the length adds no delay to them.
    /// </summary>
    public const int ChunkFrames = 8192;

    private readonly AudioStream stream;
    private readonly short[] chunk = new short[ChunkFrames];
    private AudioClip? clip;
    private bool loop;
    private int cursor;

    private StreamVoice(AudioStream stream, int frequency) { this.stream = stream; this.frequency = frequency; }

    public int frequency { get; }
    public AudioStream handle => stream;

    public static StreamVoice? Create(int frequency)
    {
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var s = Raylib.LoadAudioStream((uint)frequency, 16, 1);
        if (!Raylib.IsAudioStreamValid(s)) return null;
        return new StreamVoice(s, frequency);
    }

    public void Start(AudioClip source, double seconds, bool looping)
    {
        clip = source;
        loop = looping;
        int n = source.samples;
        int at = (int)(seconds * source.frequency);
        cursor = n == 0 ? 0 : looping ? at % n : Math.Clamp(at, 0, n);
        Raylib.StopAudioStream(stream);   // both halves free again
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Tops up whichever halves the device has finished with; call every frame.</summary>
    public void Feed()
    {
        var c = clip;
        if (c is null) return;
        var pcm = c.ToPcm16();
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            for (int i = 0; i < ChunkFrames; i++)
            {
                if (cursor >= pcm.Length)
                {
                    if (!loop || pcm.Length == 0) { chunk[i] = 0; continue; }
                    cursor = 0;
                }
                chunk[i] = pcm[cursor++];
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    public void Stop()
    {
        Raylib.StopAudioStream(stream);
        clip = null;
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
