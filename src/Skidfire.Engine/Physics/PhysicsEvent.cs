using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skidfire.Engine.Physics;

internal enum PhysicsEventKind { CollisionEnter, TriggerEnter, TriggerExit }

/// <summary>A contact point copied out of the solver while its data was valid.</summary>
internal struct ContactCopy
{
    public Vector3 point;
    public Vector3 normal;   // from side A towards side B
    public float separation;
}

[InlineArray(4)]
internal struct ContactCopies
{
    private ContactCopy first;
}

/// <summary>One event recorded during a step and delivered after it.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind kind;
    public Collider a;
    public Collider b;
    public Vector3 velocityA;
    public Vector3 velocityB;
    public int contactCount;
    public ContactCopies contacts;
}
