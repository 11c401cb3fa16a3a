using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

/// <summary>A host whose frames are one physics step long, with helpers to build bodies and colliders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly TestHost Test = new(frameSeconds: Dt);

    public Skidfire.Engine.Hosting.GameHost Host => Test.Host;
    public PhysicsWorld World => Host.Physics;

    /// <summary>Builds the scene and activates it; bodies join the world then.</summary>
    public void Load(Action build) => Test.Load(_ => build());

    public void Step(int steps = 1) => Test.Step(steps);

    public static Entity Floor(float top = 0f, int layer = 0)
    {
        var e = new Entity("Floor") { layer = layer };
        e.transform.position = new Vector3(0, top - 0.5f, 0);
        e.AddComponent<BoxCollider>(c => c.size = new Vector3(40, 1, 40));
        return e;
    }

    public static Entity Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var e = new Entity(name);
        e.transform.position = position;
        e.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
        return e;
    }

    public static PhysicsBody Body(Entity e, float mass = 1f, bool gravity = true, bool kinematic = false)
        => e.AddComponent<PhysicsBody>(b => { b.mass = mass; b.useGravity = gravity; b.isKinematic = kinematic; });

    public void Dispose() => Test.Dispose();
}

/// <summary>Counts and keeps what the physics reported to its entity.</summary>
internal sealed class Listener : Component
{
    public readonly List<string> log = new();
    public int enters, exits, collisions;
    public Collider? lastOther;
    public Vector3 firstNormal, relativeVelocity;
    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        enters++;
        lastOther = other;
        log.Add("enter " + other.entity.name);
        onEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        exits++;
        log.Add("exit " + other.entity.name);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        collisions++;
        lastOther = collision.collider;
        firstNormal = collision.GetContact(0).normal;
        relativeVelocity = collision.relativeVelocity;
        log.Add("hit " + collision.entity!.name);
    }
}

/// <summary>Moves its entity by setting the transform's position every physics step, as a projectile script would.</summary>
internal sealed class PositionMover : Component
{
    public Vector3 step;

    protected override void FixedUpdate() => transform.position += step;
}
