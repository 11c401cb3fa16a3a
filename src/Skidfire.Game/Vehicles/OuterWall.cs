using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// One wall of the arena's outer ring, an upright box. A car thrown onto its top cannot drive off it
/// safely (the far side drops out of the arena), so cars resting there are set back down inside; the
/// wall's own box says where its top, its foot and its inner face are.
/// </summary>
public sealed class OuterWall : Component
{
    /// <summary>Along the floor, from the wall toward the arena's inside (a unit vector).</summary>
    public Vector3 inward = Mathx.Forward;
    /// <summary>Room left between a car set down and the wall's face, and the wall's ends.</summary>
    public float clearance = 0.5f;

    private BoxCollider? box;
    private bool boxLooked;

    private BoxCollider? Box
    {
        get
        {
            if (!boxLooked)
            {
                box = GetComponent<BoxCollider>();
                boxLooked = true;
            }
            return box;
        }
    }

    /// <summary>The height of the wall's top, or NaN when it has no box.</summary>
    public float Top => Box.IsAlive() ? Centre.Y + box!.size.Y * 0.5f : float.NaN;

    private Vector3 Centre => transform.position + box!.center;

    /// <summary>
    /// Where a car resting on the wall's top at <paramref name="from"/> goes: on the floor at the wall's
    /// foot, its rear <see cref="clearance"/> off the inner face, at the same height over the floor as it
    /// rested over the top, and no nearer the wall's ends than the wall is thick (where a corner's
    /// other wall stands).
    /// </summary>
    public bool SetDownPoint(Vector3 from, float halfLength, float halfWidth, out Vector3 point)
    {
        point = from;
        if (!Box.IsAlive()) return false;
        var c = Centre;
        var size = box!.size;
        var side = new Vector3(-inward.Z, 0f, inward.X);
        float thickness = MathF.Abs(inward.X) * size.X + MathF.Abs(inward.Z) * size.Z;
        float length = MathF.Abs(side.X) * size.X + MathF.Abs(side.Z) * size.Z;
        float margin = thickness + halfWidth + clearance;
        float across = Vector3.Dot(from - c, side);
        across = length * 0.5f > margin ? Math.Clamp(across, -length * 0.5f + margin, length * 0.5f - margin) : 0f;
        float foot = c.Y - size.Y * 0.5f;
        float over = MathF.Max(0f, from.Y - Top);
        var flat = new Vector3(c.X, 0f, c.Z) + side * across + inward * (thickness * 0.5f + clearance + halfLength);
        point = new Vector3(flat.X, foot + over, flat.Z);
        return true;
    }
}
