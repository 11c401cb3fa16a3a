using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>One piece of a merged mesh: a source mesh, where it goes, and an optional tint baked into its vertex colours.</summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 transform, Color? color = null)
{
    public MeshPart(Mesh mesh) : this(mesh, Matrix4x4.Identity) { }

    /// <summary>A part placed by translation, rotation and scale.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null)
        => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);
}
