using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// A soft dark ellipse lying flat at the entity's position, turned with its heading and sized by its
/// scale: the cheap shadow under a car. Whoever owns it keeps it on the floor.
/// </summary>
public sealed class BlobShadow : RenderComponent
{
    /// <summary>Extent across (x) and along (z) in world units, before the transform's scale.</summary>
    public Vector2 size = new(2f, 3f);

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float opacity = 0.4f;

    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Z));
        }
    }

    /// <summary>Heading of the ellipse: the angle about +y of the entity's forward, in degrees.</summary>
    public float yaw
    {
        get
        {
            var f = transform.forward;
            return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        }
    }
}
