using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Sound;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// Builds a car entity from its model: the body and its colliders, four suspension ray points, four
/// wheels (the front two on steering pivots), tail lights, skid trails, tyre smoke, the engine note,
/// confetti and a blob shadow, and the components that drive it. The look comes from tables of parts:
/// <see cref="CarBodyShapes"/>, <see cref="CarWheels"/> and <see cref="CarLights"/>.
/// </summary>
public static class CarFactory
{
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

        var finishes = new CarFinishes(model);
        AddParts(car, CarBodyShapes.Parts(model), finishes);

        // Suspension and drive points.
        float rayY = bottom + model.rayPointLift;
        var corners = CarWheels.Corners(model, rayY);
        var cornerNames = CarWheels.CornerNames;
        var rayPoints = new Transform[4];
        for (int i = 0; i < 4; i++) rayPoints[i] = Child(car, "RayPoint " + cornerNames[i], corners[i]).transform;
        var accelerationPoint = Child(car, "AccelerationPoint", centreOfMass + new Vector3(0f, 0f, 0.2f)).transform;

        // Wheels: the front two hang from steering pivots.
        var wheels = new CarWheels(model, finishes);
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
            wheels.AddLook(wheel);
            tires[i] = wheel;
        }

        // Tail lights glow red; the controller gives each car its own copies to flare.
        var lampParts = CarLights.Parts(model);
        var lamps = AddParts(car, lampParts, finishes);
        var tailLights = new Entity?[2];
        for (int i = 0, t = 0; i < lamps.Length; i++)
            if (lampParts[i].finish == CarFinish.TailLight) tailLights[t++] = lamps[i];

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
            skidSmokes[i] = smoke.AddComponent<ParticleSystem>(CarEffectLooks.TyreSmoke);
        }

        // Engine note.
        var engine = car.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.EngineHum;
            a.bus = AudioBus.Engine;
            a.spatial = true;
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
            confetti[i] = c.AddComponent<ParticleSystem>(CarEffectLooks.Confetti);
        }
        var confettiAudio = confettiRoot.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.volume = 0.6f; });

        // Blob shadow on the floor.
        var shadowSprite = Child(car, "Shadow", new Vector3(0f, -1f, 0f));
        shadowSprite.AddComponent<BlobShadow>(s => { s.size = new Vector2(body.X + 0.5f, body.Z + 0.6f); s.opacity = 0.45f; });
        car.AddComponent<Shadow>(s => { s.shadowSprite = shadowSprite; s.groundYPosition = 0f; });

        if (isPlayer) car.AddComponent<TouchInput>();
        else AiLoadout.AddTo(car, model);
        car.AddComponent<WeaponManager>();

        var controller = car.AddComponent<CarController>(c =>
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

        // Crashes and tyre screech come from the car itself; the engine's level is set there too.
        var impacts = car.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatial = true; a.volume = isPlayer ? 0.8f : 0.6f; });
        var screech = car.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false; a.spatial = true; a.loop = true; a.clip = SoundBank.SkidScreech; a.volume = 0f;
        });
        car.AddComponent<CarSounds>(s =>
        {
            s.car = controller;
            s.engine = engine;
            s.impacts = impacts;
            s.screech = screech;
            s.engineLevel = isPlayer ? 0.35f : 0.18f;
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

    /// <summary>Adds one child a part, each a box in its finish; the children in the parts' order.</summary>
    private static Entity[] AddParts(Entity parent, CarPart[] parts, CarFinishes finishes)
    {
        var added = new Entity[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            added[i] = Child(parent, part.name, part.position);
            Renderer(added[i], Mesh.Box(part.size), finishes[part.finish]);
        }
        return added;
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

        var finishes = new CarFinishes(model);
        AddParts(root, CarBodyShapes.Parts(model), finishes);

        var wheels = new CarWheels(model, finishes);
        var corners = CarWheels.Corners(model, groundY + model.wheelRadius);
        for (int i = 0; i < 4; i++) wheels.AddLook(Child(root, "Wheel " + CarWheels.CornerNames[i], corners[i]));

        AddParts(root, CarLights.Parts(model), finishes);
        // The body casts the shadow a car leaves on the floor.
        var shell = root.transform.Find(CarBodyShapes.BodyName)?.entity.GetComponent<MeshRenderer>();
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
