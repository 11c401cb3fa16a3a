using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Effects;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Combat;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// The five weapons beside the cannon, as every car carries them (switched off until a box arms
/// one): the homing missile's roof launcher and pool, the straight missile's bonnet launcher, the
/// mine dropper at the rear with its blinking light, the roof minigun turret with its detection
/// sphere, and the spike ring's "Weapons"/"Spikes" nodes with their sphere and ball template.
/// </summary>
public static class WeaponLoadout
{
    public const string HomingLauncherName = "Homing Launcher";
    public const string StraightLauncherName = "Missile Launcher";
    public const string MineSpawnName = "Mine Spawn Point";
    public const string MinesName = "Mines";
    public const string MineLightName = "Mine Light";
    public const string MinigunName = "Minigun";
    public const string BarrelsName = "Barrels";

    /// <summary>Reach of the minigun's detection sphere.</summary>
    public const float MinigunRadius = 12f;
    /// <summary>The spike ring's sphere: the ring's radius plus a ball and its spikes.</summary>
    public const float SpikesRadius = 3.9f;
    /// <summary>A homing missile goes off within this of what it meets (it flies a unit above its target's body).</summary>
    public const float HomingFuseRadius = 0.85f;
    public const float MissileFuseRadius = 0.45f;
    public const float MineFuseRadius = 0.9f;

    public static void AddTo(Entity car, bool isPlayer, Vector3 body)
    {
        ArgumentNullException.ThrowIfNull(car);
        float top = body.Y * 0.5f;
        float roof = Roof(car, top);
        AddHomingMissiles(car, isPlayer, roof);
        AddStraightMissile(car, isPlayer, top, body.Z);
        AddMines(car, isPlayer, top, body.Z);
        AddMinigun(car, isPlayer, roof);
        AddSpikes(car);
    }

    /// <summary>The highest point of the car's solid boxes (the cabin's roof), or the body's top.</summary>
    private static float Roof(Entity car, float top)
    {
        float roof = top;
        foreach (var box in car.GetComponents<BoxCollider>())
            if (!box.isTrigger) roof = MathF.Max(roof, box.center.Y + box.size.Y * 0.5f);
        return roof;
    }

    private static void AddHomingMissiles(Entity car, bool isPlayer, float roof)
    {
        // On a rail on the roof, so the missile leaves over its own car.
        var rail = Child(car, HomingLauncherName, new Vector3(-0.35f, roof + 0.22f, -0.1f));
        Renderer(rail, WeaponLooks.Launcher(), "Launcher", WeaponLooks.LauncherColour);
        var spawn = Child(rail, TargetingSystem.SpawnPointName, Vector3.Zero);
        var ts = car.AddComponent<TargetingSystem>(t =>
        {
            t.isEnemyAI = !isPlayer;
            t.targetLayers = GameLayers.Mask(GameLayers.Player) | GameLayers.Mask(GameLayers.Enemy);
            t.enemyLayer = GameLayers.Mask(GameLayers.Enemy);
            t.obstacleLayer = GameLayers.Mask(GameLayers.Obstacle);
            t.missileSpawnPoint = spawn.transform;
            t.missileTemplate = HomingMissileTemplate(isPlayer);
        });
        ts.enabled = false;
    }

    public static EntityTemplate HomingMissileTemplate(bool isPlayer) => new("Homing Missile", e =>
    {
        var parts = MissileBody(e, homing: true, HomingFuseRadius, isPlayer);
        e.AddComponent<HomingMissile>(m => m.ThrustParticleSystem = parts);
    });

    private static void AddStraightMissile(Entity car, bool isPlayer, float top, float length)
    {
        // On the bonnet, at the height of another car's body, pointing straight ahead.
        var rail = Child(car, StraightLauncherName, new Vector3(0.3f, top + 0.2f, length * 0.5f - 0.55f));
        Renderer(rail, WeaponLooks.Launcher(), "Launcher", WeaponLooks.LauncherColour);
        var missile = car.AddComponent<Missile>(m =>
        {
            m.isPlayer = isPlayer;
            m.missileSpawnPoint = rail.transform;
            m.missileTemplate = StraightMissileTemplate(isPlayer);
        });
        missile.enabled = false;
    }

    public static EntityTemplate StraightMissileTemplate(bool isPlayer) => new("Missile", e =>
    {
        var parts = MissileBody(e, homing: false, MissileFuseRadius, isPlayer);
        e.AddComponent<MissileLaunched>(m => m.ThrustParticleSystem = parts);
    });

    /// <summary>Mesh, fuse trigger, a gravity-free body, the exhaust (flame and smoke) and the flight sound.</summary>
    private static ParticleSystem MissileBody(Entity e, bool homing, float fuse, bool isPlayer)
    {
        e.layer = GameLayers.Projectile;
        e.AddComponent<SphereCollider>(c => { c.radius = fuse; c.isTrigger = true; });
        e.AddComponent<PhysicsBody>(b => { b.isKinematic = true; b.useGravity = false; b.mass = 20f; b.drag = 0f; b.angularDrag = 0f; });
        e.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.Missile(homing); r.sharedMaterial = Shared(homing ? "Homing missile" : "Missile", Color.white); });
        var exhaust = new Entity("Exhaust", e.transform);
        exhaust.transform.localPosition = new Vector3(0f, 0f, -1.05f);
        exhaust.transform.localRotation = Mathx.Euler(0f, 180f, 0f);
        var flame = exhaust.AddComponent<ParticleSystem>(WeaponLooks.Exhaust);
        new Entity("Smoke Trail", exhaust.transform).AddComponent<ParticleSystem>(WeaponLooks.SmokeTrail);
        e.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatial = true;
            a.loop = true;
            a.clip = SoundBank.MissileWhoosh;
            a.volume = isPlayer ? 0.55f : 0.35f;
        });
        return flame;
    }

    private static void AddMines(Entity car, bool isPlayer, float top, float length)
    {
        // Dropped just clear of the rear bumper, down at the floor.
        var spawn = Child(car, MineSpawnName, new Vector3(0f, -top - 0.55f, -length * 0.5f - 0.9f));
        var parent = Child(car, MinesName, Vector3.Zero);
        var light = Child(car, MineLightName, new Vector3(0f, top + 0.08f, -length * 0.5f + 0.25f));
        var glow = new Material("Mine light") { color = WeaponLooks.MineLightColour, emissionColor = WeaponLooks.MineLightColour * 1.5f };
        glow.EnableKeyword(Material.EmissionKeyword);
        light.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.IndicationLight(); r.sharedMaterial = glow; });
        light.SetActive(false);
        var pop = Child(car, "Mine Audio", spawn.transform.localPosition)
            .AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = 0.7f; });
        var mine = car.AddComponent<Mine>(m =>
        {
            m.isPlayer = isPlayer;
            m._mineSpawnPoint = spawn.transform;
            m._minesParent = parent.transform;
            m._mineTemplate = MineTemplate();
            m._owner = car;
            m.MinePopAudioSource = pop;
            m.MinePopClip = SoundBank.MinePop;
            m.IndicationLight = light;
        });
        mine.enabled = false;
    }

    public static EntityTemplate MineTemplate() => new("Mine", e =>
    {
        e.layer = GameLayers.Projectile;
        e.AddComponent<SphereCollider>(c => { c.radius = MineFuseRadius; c.isTrigger = true; });
        e.AddComponent<PhysicsBody>(b => { b.isKinematic = true; b.useGravity = false; });
        e.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.MineMesh(); r.sharedMaterial = Shared("Mine", Color.white); });
        // A blinking red lamp with a halo, seen from across the arena.
        var lamp = new Entity("Mine Lamp", e.transform);
        lamp.transform.localPosition = new Vector3(0f, 0.16f, 0f);
        var bulb = new Entity("Bulb", lamp.transform);
        bulb.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.IndicationLight(); r.sharedMaterial = Glow("Mine lamp", WeaponLooks.MineLightColour, 1f); });
        bulb.transform.localScale = new Vector3(2.2f);
        var halo = new Entity("Halo", lamp.transform);
        halo.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.IndicationLight(); r.sharedMaterial = Glow("Mine halo", WeaponLooks.MineLightColour, 0.45f); });
        halo.transform.localScale = new Vector3(6f);
        lamp.AddComponent<Blink>();
        e.AddComponent<MineScript>();
    });

    private static void AddMinigun(Entity car, bool isPlayer, float roof)
    {
        var turret = Child(car, MinigunName, new Vector3(0.35f, roof + 0.26f, -0.2f));
        Renderer(turret, WeaponLooks.Turret(), "Minigun turret", Color.white);
        var barrels = Child(turret, BarrelsName, new Vector3(0f, 0.02f, 0.2f));
        Renderer(barrels, WeaponLooks.BarrelCluster(), "Minigun barrels", Color.white);
        var muzzle = Child(turret, "Muzzle Flash", new Vector3(0f, 0.02f, 1.05f));
        var flash = muzzle.AddComponent<ParticleSystem>(WeaponLooks.MuzzleFlash);
        muzzle.AddComponent<TracerLines>(t => { t.source = flash; t.reach = MinigunRadius * 0.8f; }).Build();
        // The sphere sits on the car's own node: the turret turns, the reach does not.
        var volume = Child(car, "Minigun Volume", Vector3.Zero);
        var sphere = volume.AddComponent<SphereCollider>(c => { c.radius = MinigunRadius; c.isTrigger = true; });
        sphere.enabled = false;
        // Beside the turret rather than on it: the rattle fades out after the turret is put away.
        var sound = Child(car, "Minigun Audio", turret.transform.localPosition)
            .AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = isPlayer ? 0.6f : 0.4f; });
        turret.SetActive(false);
        var gun = car.AddComponent<Minigun>(m =>
        {
            m.isPlayer = isPlayer;
            m.minigunTransform = turret.transform;
            m.muzzleFlash = flash;
            m.minigunCollider = sphere;
            m.childToRotate = barrels.transform;
            m.minigunAudioSource = sound;
            m.minigunClip = SoundBank.MinigunFire;
            m._owner = car;
        });
        gun.enabled = false;
    }

    private static void AddSpikes(Entity car)
    {
        var weapons = car.transform.Find(SpikesRotation.WeaponsNodeName)?.entity ?? Child(car, SpikesRotation.WeaponsNodeName, Vector3.Zero);
        var spikes = Child(weapons, SpikesRotation.SpikesNodeName, Vector3.Zero);
        spikes.tag = GameTags.Spikes;
        var sphere = spikes.AddComponent<SphereCollider>(c => { c.radius = SpikesRadius; c.isTrigger = true; c.center = new Vector3(0f, 0.6f, 0f); });
        sphere.enabled = false;
        var spin = car.AddComponent<SpikesRotation>(s => s.spikeBallTemplate = SpikeBallTemplate());
        spin.enabled = false;
    }

    public static EntityTemplate SpikeBallTemplate() => new("Spike Ball",
        e => e.AddComponent<MeshRenderer>(r => { r.mesh = WeaponLooks.SpikeBall(); r.sharedMaterial = Shared("Spike ball", Color.white); }));

    // One material per look, shared by every car of a host (the colours are baked into the meshes);
    // materials can be changed, so each host has its own.
    private sealed class Materials
    {
        public readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);
    }

    private static Material Shared(string name, Color colour)
    {
        var materials = HostCache<Materials>.Value.byName;
        if (!materials.TryGetValue(name, out var m)) materials[name] = m = new Material(name) { color = colour };
        return m;
    }

    /// <summary>A glowing material, shared per host like the others; below full opacity it draws see-through.</summary>
    private static Material Glow(string name, Color colour, float alpha)
    {
        var m = Shared(name, colour.WithAlpha(alpha));
        m.emissionColor = colour;
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    private static void Renderer(Entity e, Mesh mesh, string material, Color colour)
        => e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = Shared(material, colour); });

    private static Entity Child(Entity parent, string name, Vector3 localPosition)
    {
        var e = new Entity(name, parent.transform);
        e.transform.localPosition = localPosition;
        return e;
    }
}
