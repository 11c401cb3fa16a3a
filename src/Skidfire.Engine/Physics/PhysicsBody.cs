using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

/// <summary>
/// Makes an entity a rigid body: its colliders and those of its children move as one. Forces act in
/// the physics step they are added in. Drag slows the body each step by 1 / (1 + drag × dt).
/// </summary>
public sealed class PhysicsBody : Component
{
    private float massField = 1f;
    private float dragField;
    private float angularDragField = 0.05f;
    private float frictionField = DefaultFriction;
    private bool useGravityField = true;
    private bool kinematicField;
    private BodyConstraints constraintsField;
    private Vector3 restVelocity, restAngularVelocity; // kept while the body is out of the world

    // ---- state kept by the physics world ----
    internal PhysicsWorld? world;
    internal RigidBody? rb;
    internal int id;
    internal int registryIndex = -1;
    internal readonly List<Collider> colliders = new(2);
    internal bool membersDirty = true;
    internal bool switchedOffPrepared;    // shapes made for the colliders below it that are switched off
    internal Vector3 centreOfMass;        // in the entity's unscaled space
    internal int poseVersion = int.MinValue;
    internal bool wasActive;
    internal bool movedKinematically;
    internal bool sweptToTransform;

    // Forces gathered until the next step: "scaled" parts are divided by mass or inertia there.
    internal Vector3 linearScaled, linearDirect, angularScaled, angularDirect;
    internal bool hasPending;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePositionTarget;
    internal Quaternion moveRotationTarget = Quaternion.Identity;

    /// <summary>Mass in kilograms (greater than zero).</summary>
    public float mass
    {
        get => massField;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning("Ignored a mass of {0} on {1}; kept {2}", value, NameForLog, massField); return; }
            massField = value;
            world?.BodyMassChanged(this);
        }
    }

    public float drag
    {
        get => dragField;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Warning("Ignored a drag of {0} on {1}; kept {2}", value, NameForLog, dragField); return; }
            dragField = value;
        }
    }

    public float angularDrag
    {
        get => angularDragField;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Warning("Ignored an angular drag of {0} on {1}; kept {2}", value, NameForLog, angularDragField); return; }
            angularDragField = value;
        }
    }

    /// <summary>Friction when none is set: the solver's own default.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// Sliding friction of this body's surfaces. Two surfaces in contact rub with the larger of their
    /// two frictions, so a slippery pair needs both sides slippery.
    /// </summary>
    public float friction
    {
        get => frictionField;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Warning("Ignored a friction of {0} on {1}; kept {2}", value, NameForLog, frictionField); return; }
            frictionField = value;
            if (rb is not null) rb.Friction = value;
        }
    }

    public bool useGravity
    {
        get => useGravityField;
        set => useGravityField = value;
    }

    /// <summary>A kinematic body ignores forces and gravity; code moves it (by its transform or MovePosition) and it pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematicField;
        set
        {
            if (kinematicField == value) return;
            kinematicField = value;
            ClearPending();
            if (rb is not null)
            {
                rb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { rb.Velocity = JVector.Zero; rb.AngularVelocity = JVector.Zero; }
                world!.BodyKindChanged(this);
                rb.SetActivationState(true);
            }
        }
    }

    /// <summary>Movement and rotation this body is not allowed, about or along the world axes.</summary>
    public BodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value & BodyConstraints.FreezeAll;
            if (rb is not null) rb.AllowedMotion = AllowedMotion(constraintsField);
        }
    }

    public Vector3 velocity
    {
        get => rb is null ? restVelocity : JitterMath.ToV(rb.Data.Velocity);
        set
        {
            if (!Guard(value, "velocity")) return;
            if (rb is null) { restVelocity = Mask(value, false); return; }
            rb.Velocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => rb is null ? restAngularVelocity : JitterMath.ToV(rb.Data.AngularVelocity);
        set
        {
            if (!Guard(value, "angular velocity")) return;
            if (rb is null) { restAngularVelocity = Mask(value, true); return; }
            rb.AngularVelocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>The body's position: its entity's origin.</summary>
    public Vector3 position
    {
        get
        {
            if (rb is null) return transform.position;
            var q = JitterMath.ToQ(rb.Data.Orientation);
            return JitterMath.ToV(rb.Data.Position) - Vector3.Transform(centreOfMass, q);
        }
        set
        {
            if (!Guard(value, "position")) return;
            transform.position = value;
            world?.SyncBodyPose(this);
        }
    }

    public Quaternion rotation
    {
        get => rb is null ? transform.rotation : Quaternion.Normalize(JitterMath.ToQ(rb.Data.Orientation));
        set
        {
            if (!Guard(value, "rotation")) return;
            transform.rotation = value;
            world?.SyncBodyPose(this);
        }
    }

    /// <summary>The centre of mass in the entity's space, found from the solid colliders.</summary>
    public Vector3 centerOfMass => centreOfMass;

    public Vector3 worldCenterOfMass => rb is null
        ? transform.position + Vector3.Transform(centreOfMass, transform.rotation)
        : JitterMath.ToV(rb.Data.Position);

    /// <summary>The velocity of a point fixed to the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => rb is not null && !rb.IsActive;

    /// <summary>In contact with another body or a static collider after the last step (triggers never count).</summary>
    public bool IsTouchingAnything => rb is not null && rb.Contacts.Count > 0;

    public void WakeUp() => rb?.SetActivationState(true);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(force, "force") || kinematicField) return;
        switch (mode)
        {
            case ForceMode.Force: linearScaled += force * StepSeconds; break;
            case ForceMode.Acceleration: linearDirect += force * StepSeconds; break;
            case ForceMode.Impulse: linearScaled += force; break;
            default: linearDirect += force; break;
        }
        hasPending = true;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(force, "force")) return;
        AddForce(Vector3.Transform(force, rotation), mode);
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(force, "force") || !Guard(worldPoint, "force position") || kinematicField) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>A torque about the world axes (N·m for Force, rad/s² for Acceleration).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(torque, "torque") || kinematicField) return;
        switch (mode)
        {
            case ForceMode.Force: angularScaled += torque * StepSeconds; break;
            case ForceMode.Acceleration: angularDirect += torque * StepSeconds; break;
            case ForceMode.Impulse: angularScaled += torque; break;
            default: angularDirect += torque; break;
        }
        hasPending = true;
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(torque, "torque")) return;
        AddTorque(Vector3.Transform(torque, rotation), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/>: the direction runs from the centre, lowered
    /// by <paramref name="upwardsModifier"/>, to the centre of mass; the strength falls linearly from
    /// <paramref name="force"/> at the centre to nothing at <paramref name="radius"/> (a radius of 0
    /// means full strength at any distance).
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!Guard(force, "explosion force") || !Guard(centre, "explosion centre") || !Guard(radius, "explosion radius") || !Guard(upwardsModifier, "explosion upwards modifier")) return;
        if (kinematicField) return;
        var com = worldCenterOfMass;
        float strength = force;
        if (radius > 0f)
        {
            float distance = Vector3.Distance(com, centre);
            if (distance >= radius) return;
            strength *= 1f - distance / radius;
        }
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Mathx.Up;
        AddForce(dir * strength, mode);
    }

    /// <summary>Moves the body to a position during the next step (a kinematic body sweeps there and pushes what is in the way).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Guard(target, "position")) return;
        movePositionTarget = target;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!Guard(target, "rotation")) return;
        moveRotationTarget = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    // ---- engine side ----

    protected override void OnEnable() => entity.host.Physics.AddBody(this);
    protected override void OnDisable() => world?.RemoveBody(this);

    internal float StepSeconds => entity.host.Clock.fixedDeltaTime;

    internal string NameForLog => entity is null ? "?" : entity.name;

    internal void ClearPending()
    {
        linearScaled = linearDirect = angularScaled = angularDirect = Vector3.Zero;
        hasPending = false;
    }

    internal void KeepRestVelocity(Vector3 v, Vector3 w) { restVelocity = v; restAngularVelocity = w; }
    internal Vector3 RestVelocity => restVelocity;
    internal Vector3 RestAngularVelocity => restAngularVelocity;

    /// <summary>Clears the components the constraints forbid.</summary>
    internal Vector3 Mask(Vector3 v, bool angular)
    {
        var c = constraintsField;
        if (c == BodyConstraints.None) return v;
        if (angular)
        {
            if ((c & BodyConstraints.FreezeRotationX) != 0) v.X = 0f;
            if ((c & BodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
            if ((c & BodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        }
        else
        {
            if ((c & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((c & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((c & BodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        }
        return v;
    }

    internal static MotionAxes AllowedMotion(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private bool Guard(Vector3 v, string what)
    {
        if (Mathx.IsFinite(v)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, NameForLog);
        return false;
    }

    private bool Guard(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, NameForLog);
        return false;
    }

    private bool Guard(Quaternion q, string what)
    {
        if (Mathx.IsFinite(q) && q.LengthSquared() > 1e-12f) return true;
        Log.Warning("Ignored an invalid {0} ({1}) on {2}", what, q, NameForLog);
        return false;
    }
}
