/*
 * Logs haptic requests in call order instead of vibrating anything, and tracks the loop state
 * beside the log.
 */
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Feedback;

public enum HapticEventKind { Pulse, LoopStart, LoopStop }

/// <summary>A haptics device that remembers what it was asked to do, with the game time of each request.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    public readonly record struct Entry(HapticEventKind kind, HapticPreset preset, float time);

    private readonly List<Entry> entries = new();

    /// <summary>
    /// This is the live list, so a held reference sees later entries and is emptied by Clear.
    /// </summary>
    public IReadOnlyList<Entry> Entries => entries;
    public bool IsLooping { get; private set; }
    public HapticPreset? LoopPreset { get; private set; }

    public void Play(HapticPreset preset) => entries.Add(new Entry(HapticEventKind.Pulse, preset, Now));

    public void StartLoop(HapticPreset preset)
    {
        // Starting over a running loop replaces its preset without logging a LoopStop, so starts
        // and stops may not pair up.
        IsLooping = true;
        LoopPreset = preset;
        entries.Add(new Entry(HapticEventKind.LoopStart, preset, Now));
    }

    public void StopLoop()
    {
        // Logged before LoopPreset is cleared, so the entry names the ending loop; a stop with
        // none running is still logged, as SoftImpact.
        entries.Add(new Entry(HapticEventKind.LoopStop, LoopPreset ?? HapticPreset.SoftImpact, Now));
        IsLooping = false;
        LoopPreset = null;
    }

    /// <summary>Single pulses of the preset so far.</summary>
    public int Pulses(HapticPreset preset)
    {
        int n = 0;
        foreach (var e in entries) if (e.kind == HapticEventKind.Pulse && e.preset == preset) n++;
        return n;
    }

    /// <summary>
    /// Leaves the loop state alone, so a loop running now still logs its own preset when stopped.
    /// </summary>
    public void Clear() => entries.Clear();

    private static float Now => GameHost.Current?.Clock.time ?? 0f;
}
