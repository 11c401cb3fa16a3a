using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Sound;

/// <summary>
/// Makes the hits of a fight heard where they land: a missile or mine going off on a car, and a light
/// thud for each hit the player deals (the player's own hits taken are the HUD's knock). Each sound plays
/// from a small pool of placed emitters with a little pitch and level variation.
/// </summary>
public sealed class CombatSounds : Component
{
    public const int Emitters = 8;
    /// <summary>The minigun lands five hits a second: its thuds are held to one per this gap.</summary>
    public const float MinThudGap = 0.12f;

    private readonly AudioSource?[] emitters = new AudioSource?[Emitters];
    private readonly Action<CarDamaged> onDamaged;
    private CombatEvents? events;
    private SoundVariation vary = SoundVariation.Fresh();
    private float lastThudAt = float.NegativeInfinity;
    private int next;

    public CombatSounds() { onDamaged = OnDamaged; }

    /// <summary>Sounds started so far (tests and the debug overlay).</summary>
    public int Detonations { get; private set; }
    public int Thuds { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = new Entity("Hit Sound " + i, transform);
            emitters[i] = e.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; });
        }
    }

    protected override void OnEnable()
    {
        events = CombatEvents.Current;
        events.Damaged += onDamaged;
    }

    protected override void OnDisable()
    {
        if (events is null) return;
        events.Damaged -= onDamaged;
        events = null;
    }

    private void OnDamaged(CarDamaged hit)
    {
        if (hit.Source is WeaponKind.Missile or WeaponKind.Mine)
        {
            // A mine is a heavier charge than a missile's warhead: lower and louder.
            float pitch = hit.Source == WeaponKind.Mine ? 0.85f : 1.05f;
            Play(SoundVariants.Vary(SoundBank.Detonation), WhereHit(hit), 0.9f * vary.Level(), pitch * vary.Pitch());
            Detonations++;
            return;
        }
        if (!hit.Attacker.IsAlive() || !hit.Attacker!.CompareTag(GameTags.Player) || hit.Victim == hit.Attacker) return;
        if (Time.time - lastThudAt < MinThudGap) return;
        lastThudAt = Time.time;
        Play(SoundVariants.Vary(SoundBank.HitThud), WhereHit(hit), 0.7f * vary.Level(), vary.Pitch(0.08f));
        Thuds++;
    }

    // A hit with no contact point is heard from the car it hit.
    private static Vector3 WhereHit(in CarDamaged hit) =>
        hit.Point == Vector3.Zero && hit.Victim.IsAlive() ? hit.Victim.transform.position : hit.Point;

    private void Play(AudioClip clip, Vector3 at, float volume, float pitch)
    {
        var source = emitters[next];
        next = (next + 1) % emitters.Length;
        if (!source.IsAlive()) return;
        source!.transform.position = at;
        source.volume = volume;
        source.pitch = pitch;
        source.PlayOneShot(clip);
    }
}
