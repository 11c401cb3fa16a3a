using System.Numerics;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// This frame's opaque copies of one <see cref="MeshShape"/>, whatever their material: each copy's
/// transform carries its look (<see cref="LitShader.PackLook"/>), so they all go out in one draw.
/// Copies are kept nearest first, and batches are drawn nearest first too, so the rasterizer's depth
/// test turns away most hidden pixels before it shades them.
/// </summary>
internal sealed class ShapeBatch
{
    public readonly MeshShape shape;
    public Matrix4x4[] transforms = new Matrix4x4[16];
    private float[] distances = new float[16];
    public int count;
    public int lastUsed;

    public ShapeBatch(MeshShape shape) => this.shape = shape;

    /// <summary>The squared distance from the camera to the nearest copy.</summary>
    public float nearest { get; private set; }

    public void Add(in Matrix4x4 packed, float distanceSquared)
    {
        if (count == transforms.Length)
        {
            Array.Resize(ref transforms, count * 2);
            Array.Resize(ref distances, count * 2);
        }
        if (count == 0 || distanceSquared < nearest) nearest = distanceSquared;
        transforms[count] = packed;
        distances[count++] = distanceSquared;
    }

    public void SortNearestFirst()
    {
        if (count > 1) Array.Sort(distances, transforms, 0, count);
    }

    /// <summary>Orders batches nearest first.</summary>
    public sealed class NearestFirst : IComparer<ShapeBatch>
    {
        public static readonly NearestFirst Instance = new();
        public int Compare(ShapeBatch? a, ShapeBatch? b) => a!.nearest.CompareTo(b!.nearest);
    }
}
