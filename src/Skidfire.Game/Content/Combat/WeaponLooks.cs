using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Effects;

namespace Skidfire.Game.Content.Combat;

/// <summary>Meshes, colours and particle looks of the missiles, mines, minigun and spike ball; each host builds the meshes once.</summary>
public static class WeaponLooks
{
    public static readonly Color MissileBodyColour = Color.Hex("#E9ECEF");
    public static readonly Color MissileNoseColour = Color.Hex("#E63946");
    public static readonly Color HomingNoseColour = Color.Hex("#FFB703");
    public static readonly Color FinColour = Color.Hex("#495057");
    public static readonly Color LauncherColour = Color.Hex("#343A40");
    public static readonly Color MineColour = Color.Hex("#2B2D42");
    public static readonly Color MineLightColour = Color.Hex("#FF2E2E");
    public static readonly Color GunMetal = Color.Hex("#3A3F47");
    public static readonly Color SpikeBallColour = Color.Hex("#6C757D");
    public static readonly Color SpikeColour = Color.Hex("#DEE2E6");

    // Meshes can be changed, so each host builds its own and keeps them (simulated matches run hosts side by side).
    private sealed class Meshes
    {
        public Mesh? missile, homing, mine, ball, barrels, turret, launcher, light;
    }

    private static Meshes Built => HostCache<Meshes>.Value;

    /// <summary>A missile along +z: white body, coloured nose, four fins at the tail.</summary>
    /// <summary>Twice the size the launcher's rail suggests, so a missile in flight reads at 720p from across the arena.</summary>
    public static Mesh Missile(bool homing) => homing ? Built.homing ??= BuildMissile(HomingNoseColour, 2.3f) : Built.missile ??= BuildMissile(MissileNoseColour, 2.1f);

    private static Mesh BuildMissile(Color nose, float scale)
    {
        var along = Mathx.Euler(90f, 0f, 0f);   // cylinders stand on y; missiles fly along z
        var s = new Vector3(scale);
        var fin = Mesh.Box(0.04f, 0.26f, 0.3f);
        return Mesh.Combine("Missile",
            MeshPart.At(Mesh.Cylinder(0.11f, 0.9f, 12), Vector3.Zero, along, s, MissileBodyColour),
            MeshPart.At(Mesh.Sphere(0.11f, 12, 8), new Vector3(0f, 0f, 0.45f * scale), Quaternion.Identity, new Vector3(scale, scale, scale * 1.8f), nose),
            MeshPart.At(fin, new Vector3(0f, 0f, -0.36f * scale), Quaternion.Identity, s, FinColour),
            MeshPart.At(fin, new Vector3(0f, 0f, -0.36f * scale), Mathx.Euler(0f, 0f, 90f), s, FinColour));
    }

    /// <summary>A flat disc with a red dome on top.</summary>
    public static Mesh MineMesh() => Built.mine ??= Mesh.Combine("Mine",
        MeshPart.At(Mesh.Cylinder(0.42f, 0.14f, 18), Vector3.Zero, Quaternion.Identity, Vector3.One, MineColour),
        MeshPart.At(Mesh.Cylinder(0.3f, 0.06f, 18), new Vector3(0f, 0.09f, 0f), Quaternion.Identity, Vector3.One, FinColour),
        MeshPart.At(Mesh.Sphere(0.09f, 10, 6), new Vector3(0f, 0.13f, 0f), Quaternion.Identity, Vector3.One, MineLightColour));

    /// <summary>A ball with fourteen spikes pointing out along the axes and the cube's diagonals.</summary>
    public static Mesh SpikeBall() => Built.ball ??= BuildSpikeBall();

    private static Mesh BuildSpikeBall()
    {
        var parts = new List<MeshPart> { MeshPart.At(Mesh.Sphere(0.42f, 16, 10), Vector3.Zero, Quaternion.Identity, Vector3.One, SpikeBallColour) };
        var spike = Mesh.Cylinder(0.07f, 0.5f, 6);
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    int n = Math.Abs(x) + Math.Abs(y) + Math.Abs(z);
                    if (n != 1 && n != 3) continue;
                    var dir = Vector3.Normalize(new Vector3(x, y, z));
                    var rot = Mathx.FromToRotation(Mathx.Up, dir);
                    parts.Add(MeshPart.At(spike, dir * 0.5f, rot, new Vector3(1f, 1f, 1f), SpikeColour));
                }
        return Mesh.Combine("Spike ball", parts.ToArray());
    }

    /// <summary>Six barrels in a ring along +z, the cluster that spins about its own z axis.</summary>
    public static Mesh BarrelCluster() => Built.barrels ??= BuildBarrels();

    private static Mesh BuildBarrels()
    {
        var barrel = Mesh.Cylinder(0.035f, 0.8f, 8);
        var parts = new MeshPart[7];
        var along = Mathx.Euler(90f, 0f, 0f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            parts[i] = MeshPart.At(barrel, new Vector3(0.08f * MathF.Cos(a), 0.08f * MathF.Sin(a), 0.4f), along, Vector3.One, GunMetal);
        }
        parts[6] = MeshPart.At(Mesh.Cylinder(0.13f, 0.12f, 12), new Vector3(0f, 0f, 0.7f), along, Vector3.One, FinColour);
        return Mesh.Combine("Minigun barrels", parts);
    }

    /// <summary>The turret's swivel base and housing.</summary>
    public static Mesh Turret() => Built.turret ??= Mesh.Combine("Minigun turret",
        MeshPart.At(Mesh.Cylinder(0.28f, 0.14f, 14), new Vector3(0f, -0.12f, 0f), Quaternion.Identity, Vector3.One, LauncherColour),
        MeshPart.At(Mesh.Box(0.34f, 0.26f, 0.42f), Vector3.Zero, Quaternion.Identity, Vector3.One, GunMetal));

    /// <summary>A short open rail the missiles sit on.</summary>
    public static Mesh Launcher() => Built.launcher ??= Mesh.Combine("Launcher",
        MeshPart.At(Mesh.Box(0.34f, 0.06f, 1.0f), new Vector3(0f, -0.16f, 0f), Quaternion.Identity, Vector3.One, LauncherColour),
        MeshPart.At(Mesh.Box(0.05f, 0.16f, 0.9f), new Vector3(-0.15f, -0.08f, 0f), Quaternion.Identity, Vector3.One, LauncherColour),
        MeshPart.At(Mesh.Box(0.05f, 0.16f, 0.9f), new Vector3(0.15f, -0.08f, 0f), Quaternion.Identity, Vector3.One, LauncherColour));

    public static Mesh IndicationLight() => Built.light ??= Mesh.Sphere(0.09f, 10, 6);

    /// <summary>The hot exhaust flame behind a flying missile (local to the missile, pointing back).</summary>
    public static void Exhaust(ParticleSystem p)
    {
        // A long, fat flame: the part of a missile a player sees first.
        // Drawn over what is behind it rather than added to it: an added flame vanishes on the pale floor.
        EffectKit.Looping(p, rate: 160f, maxParticles: 60, inWorld: false);
        EffectKit.Start(p, new MinMaxFloat(0.14f, 0.26f), new MinMaxFloat(4f, 7f), new MinMaxFloat(0.45f, 0.8f),
            new MinMaxColor(Color.Hex("#FFD23F"), Color.Hex("#FF5A1F")));
        p.blendMode = ParticleBlendMode.Alpha;
        EffectKit.Cone(p, 0.05f, 8f);
        EffectKit.Grow(p, 1f, 0.2f);
    }

    /// <summary>The grey smoke a missile leaves hanging in the air behind it.</summary>
    public static void SmokeTrail(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 60f, maxParticles: 80, inWorld: true);
        EffectKit.Start(p, new MinMaxFloat(0.6f, 1f), new MinMaxFloat(0.2f, 0.6f), new MinMaxFloat(0.25f, 0.4f),
            new MinMaxColor(new Color(0.75f, 0.75f, 0.78f, 0.55f), new Color(0.55f, 0.55f, 0.6f, 0.45f)));
        EffectKit.Sphere(p, 0.05f);
        EffectKit.Grow(p, 0.6f, 2.2f);
        EffectKit.FadeOut(p);
    }

    /// <summary>The minigun's muzzle: a tight cone of bright flashes while it fires.</summary>
    public static void MuzzleFlash(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 90f, maxParticles: 30, inWorld: false, duration: 0.2f);
        EffectKit.Start(p, new MinMaxFloat(0.03f, 0.06f), new MinMaxFloat(6f, 10f), new MinMaxFloat(0.2f, 0.35f),
            new MinMaxColor(Color.Hex("#FFF8DC"), Color.Hex("#FFB703")));
        p.blendMode = ParticleBlendMode.Additive;
        EffectKit.Cone(p, 0.05f, 12f);
    }

    /// <summary>
    /// An explosion a player knows at a glance: a white flash, a burst of orange fire, sparks flung out
    /// and falling, and a dark smoke cloud rolling up last. The smoke is the root, so the pooled copy
    /// is handed back only when the last of it has gone.
    /// </summary>
    public static EntityTemplate Explosion(string name, float size, Color hot, Color cool)
        => new(name, e => BuildExplosion(e, size, hot, cool));

    private static void BuildExplosion(Entity e, float size, Color hot, Color cool)
    {
        e.AddComponent<ParticleSystem>(p => Smoke(p, size));
        var flash = new Entity("Flash", e.transform);
        flash.AddComponent<ParticleSystem>(p => Flash(p, size));
        flash.AddComponent<FlashGate>();
        new Entity("Fireball", e.transform).AddComponent<ParticleSystem>(p => Fireball(p, size, hot, cool));
        new Entity("Sparks", e.transform).AddComponent<ParticleSystem>(p => Sparks(p, size, hot));
    }

    private static void Smoke(ParticleSystem p, float size)
    {
        EffectKit.Burst(p, 0.3f, count: 18, maxParticles: 24);
        p.main.startDelay = 0.05f;
        EffectKit.Start(p, new MinMaxFloat(1f, 1.6f), new MinMaxFloat(0.8f * size, 2f * size), new MinMaxFloat(1f * size, 1.6f * size),
            new MinMaxColor(new Color(0.12f, 0.11f, 0.1f, 0.85f), new Color(0.3f, 0.28f, 0.26f, 0.7f)));
        p.main.gravityModifier = -0.15f;
        p.main.drag = 1.5f;
        EffectKit.Hemisphere(p, 0.6f * size);
        EffectKit.Grow(p, 0.8f, 2.4f);
        EffectKit.FadeOut(p);
    }

    private static void Flash(ParticleSystem p, float size)
    {
        EffectKit.Burst(p, 0.1f, count: 1, maxParticles: 1);
        EffectKit.Start(p, 0.12f, 0f, 4.5f * size, new MinMaxColor(new Color(1f, 0.97f, 0.85f, 1f), new Color(1f, 0.97f, 0.85f, 1f)));
        p.blendMode = ParticleBlendMode.Additive;
        p.shape.enabled = false;
        EffectKit.FadeOut(p);
    }

    private static void Fireball(ParticleSystem p, float size, Color hot, Color cool)
    {
        EffectKit.Burst(p, 0.4f, count: 40, maxParticles: 48);
        EffectKit.Start(p, new MinMaxFloat(0.35f, 0.7f), new MinMaxFloat(3f * size, 8f * size), new MinMaxFloat(0.8f * size, 1.5f * size), new MinMaxColor(hot, cool));
        p.main.drag = 3f;
        p.main.gravityModifier = -0.1f;
        // Laid over the scene, not added to it: added fire washes out to nothing on the pale floor.
        p.blendMode = ParticleBlendMode.Alpha;
        EffectKit.Sphere(p, 0.4f * size);
        EffectKit.Grow(p, 1f, 0.3f);
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = new Gradient((0f, Color.white), (0.5f, new Color(1f, 0.6f, 0.3f, 0.8f)), (1f, new Color(0.4f, 0.1f, 0.05f, 0f)));
    }

    private static void Sparks(ParticleSystem p, float size, Color hot)
    {
        EffectKit.Burst(p, 0.2f, count: 24, maxParticles: 30);
        EffectKit.Start(p, new MinMaxFloat(0.5f, 0.9f), new MinMaxFloat(8f * size, 14f * size), new MinMaxFloat(0.08f, 0.14f), new MinMaxColor(Color.Hex("#FFF3B0"), hot));
        p.main.gravityModifier = 1.2f;
        p.main.drag = 0.5f;
        p.blendMode = ParticleBlendMode.Additive;
        p.renderMode = ParticleRenderMode.Square;
        EffectKit.Hemisphere(p, 0.2f * size);
    }
}
