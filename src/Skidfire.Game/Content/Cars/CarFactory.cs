using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Combat;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// Builds a car entity from its model: the body and its colliders, four suspension ray points, four
/// wheels (the front two on steering pivots), tail lights, skid trails, tyre smoke, the engine note,
/// confetti and a blob shadow, and the components that drive it.
/// </summary>
public static class CarFactory
{

    private static readonly Color TyreColor = Color.Hex("#22252B");
    private static readonly Color HubColor = Color.Hex("#C0C7D1");
    private static readonly Color GlassColor = Color.Hex("#1B2A41");
    private static readonly Color TailLightColor = Color.Hex("#B3121C");
    private static readonly Color TailLightGlow = new(1f, 0.12f, 0.08f, 1f);
    private static readonly Color HeadLightColor = Color.Hex("#FFF6D5");

    /// <summary>The two templates of a model: the player's and the computer's.</summary>
    public static EntityTemplate PlayerTemplate(CarModel model) => new(model.name + " (Player)", e => Build(e, model, isPlayer: true));
    public static EntityTemplate EnemyTemplate(CarModel model) => new(model.name + " (AI)", e => Build(e, model, isPlayer: false));

    public static EntityTemplate[] PlayerTemplates() => Map(CarModels.All, PlayerTemplate);
    public static EntityTemplate[] EnemyTemplates() => Map(CarModels.All, EnemyTemplate);

    private static EntityTemplate[] Map(IReadOnlyList<CarModel> models, Func<CarModel, EntityTemplate> make)
    {
        var result = new EntityTemplate[models.Count];
        for (int i = 0; i < result.Length; i++) result[i] = make(models[i]);
        return result;
    }

    public static void Build(Entity car, CarModel model, bool isPlayer)
    {
        car.name = isPlayer ? model.name : model.name + " AI";
        car.tag = isPlayer ? GameTags.Player : GameTags.Enemy;
        car.layer = isPlayer ? GameLayers.Player : GameLayers.Enemy;

        var body = model.bodySize;
        float bottom = -body.Y * 0.5f;

        // Colliders sit on the car's own entity, so a layer change on the car (a wreck) moves them all.
        car.AddComponent<BoxCollider>(c => c.size = body);
        car.AddComponent<BoxCollider>(c => { c.size = model.cabinSize; c.center = model.cabinOffset; });
        Vector3 centreOfMass = VolumeCentre(body, Vector3.Zero, model.cabinSize, model.cabinOffset);

        var rb = car.AddComponent<PhysicsBody>(b =>
        {
            b.mass = model.mass;
            b.drag = model.drag;
            b.angularDrag = model.angularDrag;
            b.friction = ShellFriction;
        });

        var paint = new Material(model.name + " paint") { color = model.color };
        var trim = new Material(model.name + " trim") { color = model.trimColor };
        var glass = new Material("Glass") { color = GlassColor };
        BuildBody(car, model, paint, trim, glass);

        // Suspension and drive points.
        float halfTrack = model.track * 0.5f, halfBase = model.wheelBase * 0.5f;
        float rayY = bottom + model.rayPointLift;
        var corners = new[]
        {
            new Vector3(-halfTrack, rayY, halfBase), new Vector3(halfTrack, rayY, halfBase),
            new Vector3(-halfTrack, rayY, -halfBase), new Vector3(halfTrack, rayY, -halfBase),
        };
        string[] cornerNames = ["FL", "FR", "RL", "RR"];
        var rayPoints = new Transform[4];
        for (int i = 0; i < 4; i++) rayPoints[i] = Child(car, "RayPoint " + cornerNames[i], corners[i]).transform;
        var accelerationPoint = Child(car, "AccelerationPoint", centreOfMass + new Vector3(0f, 0f, 0.2f)).transform;

        // Wheels: the front two hang from steering pivots; each wheel spins about its own x axis.
        var tyre = Mesh.Cylinder(model.wheelRadius, model.wheelWidth, 18);
        var hub = Mesh.Cylinder(model.wheelRadius * 0.5f, model.wheelWidth + 0.02f, 10);
        var tyreMat = new Material("Tyre") { color = TyreColor };
        var hubMat = new Material("Hub") { color = HubColor };
        var tires = new Entity?[4];
        var pivots = new Entity?[2];
        float wheelRestY = rayY - model.restLength;
        for (int i = 0; i < 4; i++)
        {
            var rest = new Vector3(corners[i].X, wheelRestY, corners[i].Z);
            Entity parent = car;
            if (i < 2)
            {
                pivots[i] = Child(car, "FrontPivot " + cornerNames[i], rest);
                parent = pivots[i]!;
            }
            var wheel = Child(parent, "Wheel " + cornerNames[i], i < 2 ? Vector3.Zero : rest);
            var look = Child(wheel, "Tyre", Vector3.Zero);
            look.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
            Renderer(look, tyre, tyreMat);
            var hubLook = Child(wheel, "Hub", Vector3.Zero);
            hubLook.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
            Renderer(hubLook, hub, hubMat);
            tires[i] = wheel;
        }

        // Tail lights glow red; the controller gives each car its own copies to flare.
        var tailMat = new Material("Tail light") { color = TailLightColor, emissionColor = TailLightGlow };
        tailMat.EnableKeyword(Material.EmissionKeyword);
        float lightY = bottom + body.Y * 0.6f, rearZ = -body.Z * 0.5f - 0.02f;
        var tailLights = new Entity?[2];
        var lightMesh = Mesh.Box(0.42f, 0.16f, 0.06f);
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (body.X * 0.5f - 0.3f);
            tailLights[i] = Child(car, "TailLight " + (i == 0 ? "L" : "R"), new Vector3(x, lightY, rearZ));
            Renderer(tailLights[i]!, lightMesh, tailMat);
            var head = Child(car, "HeadLight " + (i == 0 ? "L" : "R"), new Vector3(x, lightY, -rearZ));
            Renderer(head, Mesh.Box(0.36f, 0.14f, 0.05f), new Material("Head light") { color = HeadLightColor, emissionColor = HeadLightColor });
        }

        // Skid trails and smoke at the rear tyres' contact patches.
        // Just above the floor at the car's usual ride height on its springs.
        float groundY = rayY - model.rideRayHeight + 0.03f;
        var skidMarks = new TrailRenderer?[2];
        var skidSmokes = new ParticleSystem?[2];
        // One parent, so a wreck can hide the marks and smoke together and a respawn bring them back.
        var skidRoot = Child(car, "SkidEffects", Vector3.Zero);
        for (int i = 0; i < 2; i++)
        {
            var at = new Vector3(corners[2 + i].X, groundY, corners[2 + i].Z);
            var mark = Child(skidRoot, "SkidMark " + cornerNames[2 + i], at);
            skidMarks[i] = mark.AddComponent<TrailRenderer>(t =>
            {
                t.time = 2.5f;
                t.startWidth = model.wheelWidth * 0.9f;
                t.endWidth = model.wheelWidth * 0.9f;
                t.startColor = new Color(0.12f, 0.12f, 0.14f, 0.75f);
                t.endColor = new Color(0.12f, 0.12f, 0.14f, 0f);
                t.minVertexDistance = 0.25f;
                t.emitting = false;
            });
            var smoke = Child(skidRoot, "SkidSmoke " + cornerNames[2 + i], at + new Vector3(0f, 0.15f, -0.1f));
            smoke.transform.localRotation = Mathx.Euler(-60f, 180f, 0f);
            skidSmokes[i] = smoke.AddComponent<ParticleSystem>(ConfigureSmoke);
        }

        // Engine note.
        var engine = car.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.EngineHum;
            a.loop = true;
            a.volume = isPlayer ? 0.35f : 0.18f;
            a.pitch = 1f;
            a.playOnAwake = true;
        });

        // Confetti for the top scorer at the end.
        var confettiRoot = Child(car, "Confetti", new Vector3(0f, body.Y + 0.8f, 0f));
        var confetti = new ParticleSystem?[2];
        for (int i = 0; i < 2; i++)
        {
            var c = Child(confettiRoot, "Confetti " + i, new Vector3(i == 0 ? -0.6f : 0.6f, 0f, 0f));
            c.transform.localRotation = Mathx.Euler(-90f, 0f, i == 0 ? -15f : 15f);
            confetti[i] = c.AddComponent<ParticleSystem>(ConfigureConfetti);
        }
        var confettiAudio = confettiRoot.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.volume = 0.6f; });

        // Blob shadow on the floor.
        var shadowSprite = Child(car, "Shadow", new Vector3(0f, -1f, 0f));
        shadowSprite.AddComponent<BlobShadow>(s => { s.size = new Vector2(body.X + 0.5f, body.Z + 0.6f); s.opacity = 0.45f; });
        car.AddComponent<Shadow>(s => { s.shadowSprite = shadowSprite; s.groundYPosition = 0f; });

        if (isPlayer) car.AddComponent<TouchInput>();
        else AiLoadout.AddTo(car, model.bodySize);
        car.AddComponent<WeaponManager>();

        car.AddComponent<CarController>(c =>
        {
            c.isEnemy = !isPlayer;
            c.rb = rb;
            c.rayPoints = rayPoints;
            c.drivable = GameLayers.DrivableMask;
            c.wallMask = GameLayers.Mask(GameLayers.Obstacle);
            c.noseReach = model.bodySize.Z * 0.5f + 0.5f;
            c.accelerationPoint = accelerationPoint;
            c.tires = tires;
            c.frontTireParents = pivots;
            c.springStiffness = model.springStiffness;
            c.damperStiffness = model.damperStiffness;
            c.restLength = model.restLength;
            c.springTravel = model.springTravel;
            c.wheelRadius = model.wheelRadius;
            c.acceleration = model.acceleration;
            c.deceleration = model.deceleration;
            c.maxSpeed = model.maxSpeed;
            c.steerStrength = model.steerStrength;
            c.turningCurve = model.turningCurve;
            c.dragCoefficient = model.dragCoefficient;
            c.minSideSkidVelocity = model.minSideSkidVelocity;
            c.maxSteeringAngle = model.maxSteeringAngle;
            c.returnSpeed = model.returnSpeed;
            c.skidMarks = skidMarks;
            c.skidSmokes = skidSmokes;
            c.engineSound = engine;
            c.minPitch = model.minPitch;
            c.maxPitch = model.maxPitch;
            c.TailLights = tailLights;
            c.ConfettiParticleSystems = confetti;
            c.ConfettiSound = SoundBank.ConfettiPop;
            c.ConfettiAudioSource = confettiAudio;
        });

        CombatLoadout.AddTo(car, isPlayer, new CarLoadoutInfo { bodySize = model.bodySize, skidEffects = skidRoot });
    }

    /// <summary>
    /// The body's shell rubs lightly on walls and other cars: with a grippy shell a car pressed
    /// against a wall at a slant cannot slide along it and stays put.
    /// </summary>
    public const float ShellFriction = 0.05f;

    /// <summary>The centre of two solid blocks of equal density.</summary>
    private static Vector3 VolumeCentre(Vector3 sizeA, Vector3 centreA, Vector3 sizeB, Vector3 centreB)
    {
        float va = sizeA.X * sizeA.Y * sizeA.Z, vb = sizeB.X * sizeB.Y * sizeB.Z;
        return (centreA * va + centreB * vb) / (va + vb);
    }

    private static void BuildBody(Entity car, CarModel model, Material paint, Material trim, Material glass)
    {
        var b = model.bodySize;
        var c = model.cabinSize;
        var o = model.cabinOffset;
        Renderer(Child(car, "Body", Vector3.Zero), Mesh.Box(b), paint);
        switch (model.silhouette)
        {
            case CarSilhouette.Hatch:
                Renderer(Child(car, "Cabin", o), Mesh.Box(c), paint);
                Renderer(Child(car, "Windscreen", o + new Vector3(0f, 0.02f, c.Z * 0.5f + 0.01f)), Mesh.Box(c.X - 0.15f, c.Y - 0.12f, 0.04f), glass);
                Renderer(Child(car, "Spoiler", new Vector3(0f, o.Y + c.Y * 0.5f + 0.05f, o.Z - c.Z * 0.5f)), Mesh.Box(c.X, 0.06f, 0.35f), trim);
                Renderer(Child(car, "Stripe", new Vector3(0f, b.Y * 0.5f + 0.005f, b.Z * 0.25f)), Mesh.Box(0.35f, 0.02f, b.Z * 0.48f), trim);
                break;
            case CarSilhouette.Van:
                Renderer(Child(car, "Cab", o), Mesh.Box(c), paint);
                Renderer(Child(car, "Windscreen", o + new Vector3(0f, 0.1f, c.Z * 0.5f + 0.01f)), Mesh.Box(c.X - 0.2f, c.Y * 0.5f, 0.04f), glass);
                Renderer(Child(car, "Bed rail L", new Vector3(-b.X * 0.5f + 0.06f, b.Y * 0.5f + 0.15f, -b.Z * 0.22f)), Mesh.Box(0.1f, 0.3f, b.Z * 0.5f), trim);
                Renderer(Child(car, "Bed rail R", new Vector3(b.X * 0.5f - 0.06f, b.Y * 0.5f + 0.15f, -b.Z * 0.22f)), Mesh.Box(0.1f, 0.3f, b.Z * 0.5f), trim);
                Renderer(Child(car, "Bull bar", new Vector3(0f, 0f, b.Z * 0.5f + 0.1f)), Mesh.Box(b.X * 0.9f, b.Y * 0.6f, 0.12f), trim);
                break;
            case CarSilhouette.Sports:
                Renderer(Child(car, "Canopy", o), Mesh.Box(c), glass);
                Renderer(Child(car, "Nose", new Vector3(0f, -0.05f, b.Z * 0.5f + 0.2f)), Mesh.Box(b.X * 0.8f, b.Y * 0.6f, 0.4f), paint);
                Renderer(Child(car, "Wing", new Vector3(0f, b.Y * 0.5f + 0.45f, -b.Z * 0.5f + 0.25f)), Mesh.Box(b.X + 0.1f, 0.06f, 0.45f), trim);
                Renderer(Child(car, "Wing post L", new Vector3(-0.55f, b.Y * 0.5f + 0.22f, -b.Z * 0.5f + 0.25f)), Mesh.Box(0.06f, 0.45f, 0.12f), trim);
                Renderer(Child(car, "Wing post R", new Vector3(0.55f, b.Y * 0.5f + 0.22f, -b.Z * 0.5f + 0.25f)), Mesh.Box(0.06f, 0.45f, 0.12f), trim);
                break;
            case CarSilhouette.Buggy:
                Renderer(Child(car, "Roof", o), Mesh.Box(c), trim);
                foreach (float x in new[] { -c.X * 0.5f, c.X * 0.5f })
                    foreach (float z in new[] { -c.Z * 0.5f, c.Z * 0.5f })
                        Renderer(Child(car, "Cage bar", new Vector3(x, (b.Y * 0.5f + o.Y) * 0.5f, o.Z + z)), Mesh.Box(0.08f, o.Y - b.Y * 0.5f, 0.08f), trim);
                Renderer(Child(car, "Seat", new Vector3(0f, b.Y * 0.5f + 0.2f, -0.3f)), Mesh.Box(0.6f, 0.4f, 0.5f), trim);
                Renderer(Child(car, "Engine", new Vector3(0f, b.Y * 0.5f + 0.15f, -b.Z * 0.5f + 0.3f)), Mesh.Box(0.9f, 0.3f, 0.5f), new Material("Engine") { color = HubColor });
                break;
            case CarSilhouette.Muscle:
                Renderer(Child(car, "Cabin", o), Mesh.Box(c), paint);
                Renderer(Child(car, "Windscreen", o + new Vector3(0f, 0.02f, c.Z * 0.5f + 0.01f)), Mesh.Box(c.X - 0.15f, c.Y - 0.12f, 0.04f), glass);
                Renderer(Child(car, "Hood scoop", new Vector3(0f, b.Y * 0.5f + 0.1f, b.Z * 0.22f)), Mesh.Box(0.6f, 0.2f, 0.9f), trim);
                Renderer(Child(car, "Stripe L", new Vector3(-0.25f, b.Y * 0.5f + 0.005f, 0f)), Mesh.Box(0.18f, 0.02f, b.Z * 0.98f), trim);
                Renderer(Child(car, "Stripe R", new Vector3(0.25f, b.Y * 0.5f + 0.005f, 0f)), Mesh.Box(0.18f, 0.02f, b.Z * 0.98f), trim);
                break;
        }
    }

    private static void ConfigureSmoke(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 45f, maxParticles: 60, inWorld: true);
        EffectKit.Start(p, new MinMaxFloat(0.6f, 1.1f), new MinMaxFloat(1.5f, 3f), new MinMaxFloat(0.7f, 1.2f),
            new MinMaxColor(new Color(0.96f, 0.96f, 0.96f, 0.9f), new Color(0.85f, 0.85f, 0.88f, 0.75f)));
        p.main.gravityModifier = -0.05f;
        p.main.drag = 1.5f;
        EffectKit.Cone(p, 0.2f, 30f);
        EffectKit.Grow(p, 0.6f, 2.2f);
        EffectKit.FadeOut(p);
    }

    private static readonly Color[] ConfettiColours =
        [Color.Hex("#FFC300"), Color.Hex("#E63946"), Color.Hex("#2F80ED"), Color.Hex("#27AE60"), Color.Hex("#9B51E0")];

    private static void ConfigureConfetti(ParticleSystem p)
    {
        EffectKit.Bursts(p, 2f, maxParticles: 150, new ParticleBurst(0f, 60), new ParticleBurst(0.4f, 40));
        EffectKit.Start(p, new MinMaxFloat(1.5f, 2.5f), new MinMaxFloat(6f, 10f), new MinMaxFloat(0.12f, 0.22f), new MinMaxColor(ConfettiColours[0], ConfettiColours[2]));
        p.main.gravityModifier = 0.6f;
        p.main.drag = 1.2f;
        p.renderMode = ParticleRenderMode.Square;
        EffectKit.Cone(p, 0.3f, 25f);
    }

    /// <summary>
    /// The look of a car alone, for a showroom: body, wheels at ride height and lights, with no
    /// physics, sound, effects or driving. Its wheels stand on the entity's origin, facing +z.
    /// </summary>
    public static void BuildModel(Entity car, CarModel model)
    {
        var body = model.bodySize;
        float bottom = -body.Y * 0.5f;
        float rayY = bottom + model.rayPointLift;
        float groundY = rayY - model.rideRayHeight;
        var root = Child(car, "Model", new Vector3(0f, -groundY, 0f));

        var paint = new Material(model.name + " paint") { color = model.color };
        var trim = new Material(model.name + " trim") { color = model.trimColor };
        var glass = new Material("Glass") { color = GlassColor };
        BuildBody(root, model, paint, trim, glass);

        var tyre = Mesh.Cylinder(model.wheelRadius, model.wheelWidth, 18);
        var hub = Mesh.Cylinder(model.wheelRadius * 0.5f, model.wheelWidth + 0.02f, 10);
        var tyreMat = new Material("Tyre") { color = TyreColor };
        var hubMat = new Material("Hub") { color = HubColor };
        float halfTrack = model.track * 0.5f, halfBase = model.wheelBase * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -halfTrack : halfTrack, groundY + model.wheelRadius, i < 2 ? halfBase : -halfBase);
            var look = Child(root, "Tyre " + i, at);
            look.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
            Renderer(look, tyre, tyreMat);
            var hubLook = Child(root, "Hub " + i, at);
            hubLook.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
            Renderer(hubLook, hub, hubMat);
        }

        var tailMat = new Material("Tail light") { color = TailLightColor, emissionColor = TailLightGlow };
        tailMat.EnableKeyword(Material.EmissionKeyword);
        var headMat = new Material("Head light") { color = HeadLightColor, emissionColor = HeadLightColor };
        float lightY = bottom + body.Y * 0.6f, rearZ = -body.Z * 0.5f - 0.02f;
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (body.X * 0.5f - 0.3f);
            Renderer(Child(root, "TailLight " + i, new Vector3(x, lightY, rearZ)), Mesh.Box(0.42f, 0.16f, 0.06f), tailMat);
            Renderer(Child(root, "HeadLight " + i, new Vector3(x, lightY, -rearZ)), Mesh.Box(0.36f, 0.14f, 0.05f), headMat);
        }
        // The body casts the shadow a car leaves on the floor.
        var shell = root.transform.Find("Body")?.entity.GetComponent<MeshRenderer>();
        if (shell is not null) shell.castShadows = true;
    }

    private static Entity Child(Entity parent, string name, Vector3 localPosition)
    {
        var e = new Entity(name, parent.transform);
        e.transform.localPosition = localPosition;
        return e;
    }

    private static MeshRenderer Renderer(Entity e, Mesh mesh, Material material)
        => e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
}
