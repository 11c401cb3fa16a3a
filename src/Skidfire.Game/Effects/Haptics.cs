using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Effects;

/// <summary>
/// The scene's vibration facade: five prepared feedback sequences behind static operations, so
/// gameplay code never holds a reference. Every request checks that a facade is in the scene and that
/// the player has vibration switched on.
/// </summary>
public class Haptics : Component
{
    public const string VibrationKey = "vibration";
    public const string MissingMessage = "Check the haptics bruh";

    public FeedbackPlayer? LightImpact;
    public FeedbackPlayer? MediumImpact;
    public FeedbackPlayer? HeavyImpact;
    public FeedbackPlayer? SoftImpact;
    public FeedbackPlayer? SoftImpactLoop;

    private static Haptics? _instance => HostSingleton<Haptics>.Instance;

    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    /// <summary>Whether the scene still has its facade (at scene teardown it may already be gone).</summary>
    public static bool Present => _instance.IsAlive();

    // The sequence is picked by name, not by a callback: a lambda is made on its first use, in a match.
    private enum Once { Light, Medium, Heavy, Soft }

    public static void PlayLightImpact() => PlayOnce(Once.Light);
    public static void PlayMediumImpact() => PlayOnce(Once.Medium);
    public static void PlayHeavyImpact() => PlayOnce(Once.Heavy);
    public static void PlaySoftImpact() => PlayOnce(Once.Soft);

    public static void PlaySoftImpactLoop(bool Play)
    {
        var h = _instance;
        if (!h.IsAlive())
        {
            Log.Error(MissingMessage);
            return;
        }
        var loop = h.SoftImpactLoop;
        if (!Play)
        {
            // Stopping works whatever the switch says, so a loop started before it was turned off ends.
            if (loop.IsAlive())
            {
                loop.Stop();
                loop.entity.SetActive(false);
            }
            return;
        }
        if (h.VibrationStatus() != 1 || !loop.IsAlive()) return;
        loop.entity.SetActive(true);
        loop.Play();
    }

    private static void PlayOnce(Once pick)
    {
        var h = _instance;
        if (!h.IsAlive() || h.VibrationStatus() != 1)
        {
            Log.Error(MissingMessage);
            return;
        }
        var sequence = pick switch
        {
            Once.Light => h.LightImpact,
            Once.Medium => h.MediumImpact,
            Once.Heavy => h.HeavyImpact,
            _ => h.SoftImpact,
        };
        if (sequence.IsAlive()) sequence.Play();
    }

    private int VibrationStatus() => Prefs.GetInt(VibrationKey, 0);

    /// <summary>Gives an entity the facade and its five sequences, each carrying its haptic preset.</summary>
    public static Haptics AddTo(Entity e)
    {
        FeedbackPlayer Sequence(Entity on, HapticPreset preset, bool loop = false)
        {
            var p = on.AddComponent<FeedbackPlayer>(f => f.unscaledTime = true);
            p.Add(new HapticStep { preset = preset, loop = loop });
            return p;
        }
        var loopEntity = new Entity("Haptics Loop", e.transform);
        var softLoop = Sequence(loopEntity, HapticPreset.SoftImpact, loop: true);
        loopEntity.SetActive(false);
        return e.AddComponent<Haptics>(h =>
        {
            h.LightImpact = Sequence(e, HapticPreset.LightImpact);
            h.MediumImpact = Sequence(e, HapticPreset.MediumImpact);
            h.HeavyImpact = Sequence(e, HapticPreset.HeavyImpact);
            h.SoftImpact = Sequence(e, HapticPreset.SoftImpact);
            h.SoftImpactLoop = softLoop;
        });
    }
}
