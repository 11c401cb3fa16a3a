using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Combat;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Health;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Cars;

/// <summary>What the fight needs to know about a car's build; anything left out is found on the car.</summary>
public sealed class CarLoadoutInfo
{
    /// <summary>The body block's size: places the bar, the barrels and the wreck effects.</summary>
    public Vector3 bodySize = new(1.8f, 0.6f, 3.8f);
    /// <summary>The renderer painted burnt on a wreck; else the child named "Body".</summary>
    public MeshRenderer? bodyRenderer;
    /// <summary>The wheels hidden on a wreck; else the car controller's.</summary>
    public Entity?[]? tires;
    /// <summary>The engine note muted on a wreck; else the car controller's.</summary>
    public AudioSource? engineSound;
    /// <summary>Shown and hidden with the skid effects; none by default (the controller clears its own).</summary>
    public Entity? skidEffects;
    /// <summary>The player's respawn countdown label; else the one the spawner hands the car.</summary>
    public Text? countdownText;
    /// <summary>Whether later boxes reroll strong weapons.</summary>
    public bool chance = true;
}

/// <summary>
/// Everything the fight adds to a car: health with its bar, the wreck-and-respawn component with its
/// smoke, fire, burnt paint and protection shimmer, the weapon manager's settings, and the cannon with
/// its barrels, muzzles and pooled shells.
/// </summary>
public static class CombatLoadout
{
    public const string HealthBarName = "Health Bar";
    public const float BarWidth = 1.6f;


    public static void AddTo(Entity car, bool isPlayer, CarLoadoutInfo info)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(info);
        var body = info.bodySize;
        var controller = car.GetComponent<CarController>();

        // Health bar: a camera-facing quad riding above the car, hidden until the first hit.
        var bar = new Entity(HealthBarName, car.transform);
        var fill = bar.AddComponent<QuadRenderer>(q =>
        {
            q.size = new Vector2(BarWidth, 0.18f);
            q.color = CombatLooks.HealthFill;
            q.backgroundColor = CombatLooks.HealthBack;
            q.offset = new Vector3(0f, body.Y + 1.6f, 0f);
            q.sortingOrder = 10;
        });
        var group = bar.AddComponent<HealthBarGroup>();

        // Wreck effects and the protection shimmer.
        var smoke = Child(car, "Wreck Smoke", new Vector3(0f, body.Y * 0.5f + 0.2f, 0f));
        smoke.transform.localRotation = Mathx.Euler(-90f, 0f, 0f);
        var smokeFx = smoke.AddComponent<ParticleSystem>(CombatLooks.WreckSmoke);
        var fire = Child(car, "Wreck Fire", new Vector3(0f, body.Y * 0.5f, body.Z * 0.2f));
        fire.transform.localRotation = Mathx.Euler(-90f, 0f, 0f);
        var fireFx = fire.AddComponent<ParticleSystem>(CombatLooks.WreckFire);
        var bodyRenderer = info.bodyRenderer ?? FindChild(car, "Body")?.GetComponent<MeshRenderer>();
        var paint = bodyRenderer?.sharedMaterial?.color ?? Color.white;
        var shield = Child(car, "Protection", Vector3.Zero);
        var shieldFx = shield.AddComponent<ParticleSystem>(p => CombatLooks.Protection(p, paint));
        ShellAround(shield, shieldFx, paint, body);

        var blastSource = car.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = isPlayer ? 0.8f : 0.55f; });

        var tires = info.tires ?? controller?.tires ?? Array.Empty<Entity?>();
        var engine = info.engineSound ?? controller?.engineSound;

        car.AddComponent<HealthManager>(h =>
        {
            h.Enemy = !isPlayer;
            h.InvisibilityParticleSystem = shieldFx;
            h.tires = tires;
            h.burntMaterial = new Material("Burnt") { color = CombatLooks.BurntBody };
            h.carRenderer = bodyRenderer;
            h.MultiMaterial = bodyRenderer is not null && bodyRenderer.materialCount > 1;
            h.BlastAudioSource = blastSource;
            h.BlastAudioClip = SoundBank.Blast;
            h.SmokeParticleSystem = smokeFx;
            h.FireParticleSystem = fireFx;
            h.SkidEffects = info.skidEffects;
            h.EngineAudioSource = engine;
            h.countdownText = isPlayer ? info.countdownText : null;
        });
        car.AddComponent<WreckLook>();
        car.AddComponent<HitFlash>(h => h.paint = bodyRenderer?.sharedMaterial);
        if (isPlayer)
        {
            car.AddComponent<PlayerHealth>(p =>
            {
                p.healthFill = fill;
                p.healthCanvasGroup = group;
                p.killedByText = Match.ScoreBoard.Instance?.killedByText;
            });
        }
        else
        {
            car.AddComponent<EnemyHealth>(p =>
            {
                p.healthFill = fill;
                p.healthCanvasGroup = group;
            });
        }

        var manager = car.GetComponent<WeaponManager>() ?? car.AddComponent<WeaponManager>();
        manager.isPlayer = isPlayer;
        manager.Chance = info.chance;

        AddCannon(car, isPlayer, body);
        WeaponLoadout.AddTo(car, isPlayer, body);
    }

    /// <summary>A see-through ellipsoid round the body and cab, lit while the protection shimmer plays.</summary>
    private static void ShellAround(Entity shield, ParticleSystem shimmer, Color paint, Vector3 body)
    {
        var shell = Child(shield, "Shell", new Vector3(0f, body.Y * 0.5f, 0f));
        shell.transform.localScale = new Vector3(body.X + 0.9f, body.Y + 1.6f, body.Z + 0.9f);
        var material = new Material("Protection shell") { color = paint.WithAlpha(0.3f), emissionColor = paint };
        material.EnableKeyword(Material.EmissionKeyword);
        shell.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Sphere(0.5f, 24, 14); r.sharedMaterial = material; });
        shell.AddComponent<ProtectionShell>(p => { p.shimmer = shimmer; p.colour = paint; });
    }

    private static void AddCannon(Entity car, bool isPlayer, Vector3 body)
    {
        // Two barrels along the flanks at the body's mid-height, so the shells fly at the height of
        // another car's body; hidden until the cannon is picked up.
        var barrelMesh = Mesh.Cylinder(0.12f, 1.1f, 12);
        var barrelMaterial = new Material("Cannon barrel") { color = CombatLooks.BarrelColour };
        var barrels = new Entity?[2];
        var muzzles = new Transform?[2];
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (body.X * 0.5f + 0.14f);
            var mount = Child(car, "Cannon Barrel " + (i == 0 ? "L" : "R"), new Vector3(x, body.Y * 0.1f, body.Z * 0.1f));
            var look = Child(mount, "Tube", new Vector3(0f, 0f, 0.55f));
            look.transform.localRotation = Mathx.Euler(90f, 0f, 0f);
            look.AddComponent<MeshRenderer>(r => { r.mesh = barrelMesh; r.sharedMaterial = barrelMaterial; });
            // The muzzle sits just beyond the bumper, so shells start clear of the car's own colliders.
            var muzzle = Child(mount, "Muzzle", new Vector3(0f, 0f, body.Z * 0.45f));
            mount.SetActive(false);
            barrels[i] = mount;
            muzzles[i] = muzzle.transform;
        }
        var gunSound = Child(car, "Cannon Audio", new Vector3(0f, body.Y, body.Z * 0.3f))
            .AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = isPlayer ? 0.7f : 0.45f; });

        var cannon = car.AddComponent<Cannon>(c =>
        {
            c.isPlayer = isPlayer;
            c.barrels = barrels;
            c.barrelSpawnPoints = muzzles;
            c.bulletTemplate = BulletTemplate();
            c.Owner = car;
            c.CannonAudioSource = gunSound;
            c.CannonAudioClip = SoundBank.CannonShot;
        });
        // Weapons start switched off: the weapon manager switches the cannon on from a box.
        cannon.enabled = false;
    }

    /// <summary>The cannon's shell: a glowing slug with a trigger, carried by a kinematic body.</summary>
    public static EntityTemplate BulletTemplate()
    {
        var mesh = Mesh.Sphere(0.22f, 10, 8);
        var material = new Material("Cannon shell") { color = CombatLooks.BulletColour, emissionColor = CombatLooks.BulletColour };
        material.EnableKeyword(Material.EmissionKeyword);
        return new EntityTemplate("Cannon Bullet", e =>
        {
            e.layer = GameLayers.Projectile;
            e.AddComponent<SphereCollider>(c => { c.radius = 0.3f; c.isTrigger = true; });
            e.AddComponent<PhysicsBody>(b => { b.isKinematic = true; b.useGravity = false; });
            e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
            e.AddComponent<CannonBullet>();
        });
    }

    private static Entity Child(Entity parent, string name, Vector3 localPosition)
    {
        var e = new Entity(name, parent.transform);
        e.transform.localPosition = localPosition;
        return e;
    }

    private static Entity? FindChild(Entity parent, string name)
    {
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).entity.name == name) return t.GetChild(i).entity;
        return null;
    }
}
