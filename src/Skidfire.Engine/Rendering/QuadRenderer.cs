using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// A flat coloured rectangle in the world, such as a health bar above a car. It faces the camera
/// unless <see cref="faceCamera"/> is off, when it lies in its transform's xy-plane. A fill amount below
/// 1 shortens the coloured part from the right; the rest shows the background colour.
/// </summary>
public sealed class QuadRenderer : RenderComponent
{
    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 size = new(1f, 0.15f);
    public Color color = Color.white;
    public Color backgroundColor = Color.clear;

    /// <summary>How much of the width is filled, 0..1, from the left edge.</summary>
    public float fillAmount = 1f;

    /// <summary>World-space offset from the entity's position.</summary>
    public Vector3 offset;

    public bool faceCamera = true;

    /// <summary>Higher orders are drawn later (on top of lower ones at the same place).</summary>
    public int sortingOrder;

    public Vector3 worldCenter => transform.position + offset;

    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }
}
