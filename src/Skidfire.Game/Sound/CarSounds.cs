using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Sound;

/// <summary>
/// A car's own noises besides its weapons: crashes into walls and other cars at a level that follows
/// the impact speed, tyre screech while it skids, and the engine's level (louder with speed, fading to
/// silence once the match is over so no engines drone under the results).
/// </summary>
public sealed class CarSounds : Component
{
    /// <summary>Impacts slower than this (m/s) make no crash.</summary>
    public const float MinCrashSpeed = 3f;
    /// <summary>At this impact speed (m/s) a crash is at full level.</summary>
    public const float FullCrashSpeed = 22f;
    public const float EngineFadeSeconds = 1.5f;

    public CarController? car;
    public AudioSource? engine;
    public AudioSource? impacts;
    public AudioSource? screech;
    /// <summary>The engine's level at full speed; it idles at two thirds of it.</summary>
    public float engineLevel = 0.35f;

    private SoundVariation vary = SoundVariation.Fresh();
    private float overFade = 1f;
    private float screechLevel;
    private int crashFrame = -1;
    private bool engineStopped;

    /// <summary>Crashes heard so far (tests).</summary>
    public int Crashes { get; private set; }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        var gm = GameManager.Instance;
        bool over = gm.IsAlive() && gm.GameOver;
        overFade = over ? MathF.Max(0f, overFade - dt / EngineFadeSeconds) : 1f;
        float speed = car.IsAlive() ? Mathx.Clamp01(car!.carVelocityRatio) : 0f;
        if (engine.IsAlive())
        {
            engine!.volume = engineLevel * (0.67f + 0.33f * speed) * overFade;
            // A silent loop costs a device voice for nothing: stop it, and start it again for a new match.
            if (overFade <= 0f && engine.isPlaying) { engine.Stop(); engineStopped = true; }
            else if (overFade > 0f && engineStopped) { engine.Play(); engineStopped = false; }
        }
        if (screech.IsAlive())
        {
            bool skidding = car.IsAlive() && car!.isDrifting && !over;
            float target = skidding ? 0.3f + 0.7f * speed : 0f;
            // Quick to bite, a little slower to let go, so short slides do not chatter.
            float rate = target > screechLevel ? 12f : 5f;
            screechLevel += (target - screechLevel) * MathF.Min(1f, rate * dt);
            if (screechLevel < 0.01f && target == 0f) screechLevel = 0f;
            screech!.volume = 0.35f * screechLevel;
            if (screechLevel > 0f && !screech.isPlaying) screech.Play();
            else if (screechLevel == 0f && screech.isPlaying) screech.Stop();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.relativeVelocity.Length();
        if (!(speed > MinCrashSpeed) || !impacts.IsAlive()) return;
        // Two cars meeting both hear the contact: the first to report it makes the one crash.
        var other = collision.entity?.GetComponent<CarSounds>();
        if (other is not null && other.crashFrame == Time.frameCount) return;
        crashFrame = Time.frameCount;
        float level = Mathx.Clamp01((speed - MinCrashSpeed) / (FullCrashSpeed - MinCrashSpeed));
        impacts!.pitch = vary.Pitch(0.1f) * (1.1f - 0.2f * level);
        impacts.PlayOneShot(SoundVariants.Vary(SoundBank.Crash), (0.25f + 0.75f * level) * vary.Level());
        Crashes++;
    }
}
