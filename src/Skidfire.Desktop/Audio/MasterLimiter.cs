using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// Hooks a <see cref="MasterProcessor"/> onto the device's final mix. The device calls back on its
/// own thread with no context, so the processor in use is held here, one per process (there is one
/// sound device).
/// </summary>
internal static unsafe class MasterLimiter
{
    /// <summary>
    /// What the mix is raised by before the limiter. The clips are levelled for headroom; this brings a
    /// match to a normal game loudness, and the limiter turns down the rare pile-up of blasts.
    /// </summary>
    public const float MakeUpDb = 5f;

    private static MasterProcessor? processor;

    public static MasterProcessor Attach(int rate)
    {
        var p = new MasterProcessor(MakeUpDb, rate);
        bool first = processor is null;
        processor = p;
        if (first) Raylib.AttachAudioMixedProcessor(&Process);
        return p;
    }

    public static void Detach()
    {
        if (processor is null) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        processor = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frames)
    {
        var p = processor;
        if (p is null) return;
        p.Process(new Span<float>(buffer, (int)frames * 2));
    }
}
