using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>A point a trail left behind: where, when (game time), and whether it starts a new stretch.</summary>
public struct TrailPoint
{
    public Vector3 position;
    public float time;

    /// <summary>The trail stopped emitting before this point: draw no ribbon from the point before it.</summary>
    public bool startsSegment;
}
