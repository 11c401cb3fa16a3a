using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Game.Effects;

namespace Skidfire.Game.Vehicles;

/// <summary>Holds the camera shake played when the player's car starts its burnout.</summary>
public class CamShakes : Component
{
    public FeedbackPlayer? BurnOutCamShake;

    private static CamShakes? _instance => HostSingleton<CamShakes>.Instance;

    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    public static void PlayBurnOutCamShake()
    {
        var shakes = _instance;
        if (!shakes.IsAlive())
        {
            Log.Error(Haptics.MissingMessage);
            return;
        }
        if (shakes.BurnOutCamShake.IsAlive()) shakes.BurnOutCamShake.Play();
    }

    /// <summary>
    /// The burnout shake on <paramref name="holder"/>: a low rumble of the main camera for the three
    /// seconds of the countdown, with a sharper kick at the start.
    /// </summary>
    public static FeedbackPlayer MakeBurnOutShake(Entity holder, Transform camera)
    {
        var p = holder.AddComponent<FeedbackPlayer>();
        p.Add(new CameraShakeStep { target = camera, duration = 0.35f, amplitude = 0.25f, frequency = 24f });
        p.Add(new CameraShakeStep { target = camera, delay = 0.3f, duration = 2.6f, amplitude = 0.07f, frequency = 30f });
        return p;
    }
}
