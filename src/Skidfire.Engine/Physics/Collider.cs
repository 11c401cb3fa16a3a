using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skidfire.Engine.Physics;

/// <summary>
/// Base of every collider shape. Colliders on an entity and its children join the nearest body above
/// them as one compound body; a collider with no body above it is static. Switching a collider off
/// ends its contacts and trigger overlaps; switching it on again starts them afresh.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;
    private float frictionField = PhysicsBody.DefaultFriction;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            // The same shapes serve either way (what a trigger is, is read from the collider): they
            // are taken out and put back, not made again.
            shapesDirty = true;
            world?.ColliderShapeChanged(this);
        }
    }

    /// <summary>
    /// Sliding friction of a static collider (a collider on a body rubs with its body's friction).
    /// Two surfaces in contact rub with the larger of their two frictions.
    /// </summary>
    public float friction
    {
        get => frictionField;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Warning("Ignored a friction of {0} on {1}; kept {2}", value, entity.name, frictionField); return; }
            frictionField = value;
            if (ownsCarrier && carrier is not null) carrier.Friction = value;
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or switched off.</summary>
    public PhysicsBody? attachedBody => owner;

    // ---- state kept by the physics world ----
    internal PhysicsWorld? world;              // set while registered
    internal int id;                           // fresh for every registration
    internal int registryIndex = -1;
    internal PhysicsBody? owner;
    internal RigidBody? carrier;               // the solver body holding our shapes
    internal bool ownsCarrier;                 // a static carrier made for this collider alone
    internal List<RigidBodyShape> shapes = new(1);
    internal bool shapesDirty = true;
    // The shapes last taken out of the solver, kept with what they were built from: switched back on
    // unchanged (a pooled shell, say) the collider takes them again instead of building new ones.
    internal List<RigidBodyShape> spareShapes = new(1);
    internal bool hasSpare;
    internal int shapeVersion;                 // bumped by every change of size or offset
    internal int builtVersion;
    internal Matrix4x4 builtToCarrier;
    internal Vector3 builtComShift;
    internal bool builtOnDynamicBody;
    internal bool builtPlain;                  // the primitive unwrapped: it fits any near-identity placement
    internal bool builtTrigger;                // a trigger when built (solid shapes weigh, a trigger's do not)
    internal Matrix4x4 builtLocal;
    internal int poseVersion = int.MinValue;
    internal Matrix4x4 toBody = Matrix4x4.Identity; // collider space -> body space (before the centre-of-mass shift)
    internal int knownLayer;
    internal int queryStamp;
    internal float solidMass;                  // unit-density mass of the solid shapes, for the body's mass split
    internal Vector3 solidCentre;              // their centre in body space

    /// <summary>The collider's own shape, before it is placed on a body: a primitive and its pose in collider space.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(out Matrix4x4 local);

    /// <summary>The primitive as a shape of its own, used when it needs no offset, rotation or scale on its body.</summary>
    internal virtual RigidBodyShape? CreatePlain() => null;

    /// <summary>
    /// Triangle meshes are baked into body space and override this (they have no volume, so they
    /// give a body no mass); everything else returns false and uses <see cref="CreatePrimitive"/>.
    /// </summary>
    internal virtual bool CreateBakedShapes(in Matrix4x4 colliderToBody, Vector3 comShift, bool onDynamicBody, List<RigidBodyShape> into) => false;

    /// <summary>Call when a size or offset changes, so the world rebuilds the shape before its next use.</summary>
    protected void ShapeChanged()
    {
        shapesDirty = true;
        shapeVersion++;
        world?.ColliderShapeChanged(this);
    }

    protected sealed override void OnEnable() => entity.host.Physics.AddCollider(this);
    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    internal static bool Finite(Vector3 v, string what, Collider c)
    {
        if (Mathx.IsFinite(v)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, c.entity.name);
        return false;
    }

    internal static bool Finite(float v, string what, Collider c)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, c.entity.name);
        return false;
    }
}
