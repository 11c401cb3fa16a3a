using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skidfire.Desktop.Audio;

/// <summary>
/// Keeps the device's mixed output below −1 dBFS however many sounds pile up: each stereo frame's gain
/// drops at once to what keeps it under the ceiling and recovers over about 150 ms, so a stack of
/// blasts is turned down instead of clipped. It runs on the device's own thread, on the final mix.
/// </summary>
internal static unsafe class MasterLimiter
{
    /// <summary>−1 dBFS.</summary>
    public const float Ceiling = 0.891f;
    private const float Release = 1f / (0.15f * 44100f);

    // Only ever touched by the device's thread once attached.
    private static float gain = 1f;
    private static bool attached;

    public static void Attach()
    {
        if (attached) return;
        gain = 1f;
        Raylib.AttachAudioMixedProcessor(&Process);
        attached = true;
    }

    public static void Detach()
    {
        if (!attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frames)
    {
        var s = (float*)buffer;
        float g = gain;
        for (uint i = 0; i < frames; i++)
        {
            float l = s[2 * i], r = s[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float limit = peak * g > Ceiling ? Ceiling / peak : 1f;
            g = limit < g ? limit : MathF.Min(limit, g + (1f - g) * Release);
            s[2 * i] = l * g;
            s[2 * i + 1] = r * g;
        }
        gain = g;
    }
}
