using System.Numerics;

namespace Skidfire.Engine.Rendering;

public enum TrailAlignment
{
    /// <summary>Lies flat on the ground, facing up: skid marks.</summary>
    Ground,
    /// <summary>Turns its face to the camera: streaks in the air.</summary>
    View,
}

/// <summary>
/// A ribbon of the points its entity passes through while <see cref="emitting"/>; each point lives
/// <see cref="time"/> seconds of game time. Width and colour blend from the start values at a new point
/// to the end values at a point about to expire. A pause in emission leaves a gap in the ribbon.
/// </summary>
public sealed class TrailRenderer : RenderComponent
{
    private TrailPoint[] buffer = new TrailPoint[64];
    private int first;
    private int count;
    private bool emittingField = true;
    private bool gapPending = true;
    private float now;

    /// <summary>Seconds each point lives.</summary>
    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>A new point is left once the entity has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public TrailAlignment alignment = TrailAlignment.Ground;

    /// <summary>Sets both ends to one colour; reads the start colour.</summary>
    public Color color
    {
        get => startColor;
        set { startColor = value; endColor = value; }
    }

    public bool emitting
    {
        get => emittingField;
        set
        {
            if (emittingField == value) return;
            emittingField = value;
            if (!value) gapPending = true;
        }
    }

    public int positionCount => count;

    /// <summary>The live points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> points => new(buffer, first, count);

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return buffer[first + index].position;
    }

    /// <summary>Game time of the last simulation step: a point's age is <c>currentTime − point.time</c>.</summary>
    public float currentTime => now;

    /// <summary>0 for a point just left, 1 for one about to expire.</summary>
    public float NormalizedAge(in TrailPoint p) => time > 0f ? Mathx.Clamp01((now - p.time) / time) : 1f;

    public float WidthAt(in TrailPoint p) => Mathx.LerpUnclamped(startWidth, endWidth, NormalizedAge(p));
    public Color ColorAt(in TrailPoint p) => Color.Lerp(startColor, endColor, NormalizedAge(p));

    /// <summary>Removes every point; the next point starts a fresh ribbon.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
        gapPending = true;
    }

    /// <summary>Adds a point at a world position now.</summary>
    public void AddPosition(Vector3 position) => Append(position);

    // A point a frame at most, each living `time` seconds: room for a whole ribbon at up to 120
    // frames a second is made with the trail, so leaving marks in a running match never grows it.
    protected override void Awake()
    {
        int room = (int)Math.Min(MaxReserved, MathF.Ceiling(MathF.Max(0f, time) * 120f) + 2);
        if (buffer.Length < room) buffer = new TrailPoint[room];
    }

    private const int MaxReserved = 2048;

    protected override void OnDisable()
    {
        base.OnDisable();
        gapPending = true;
    }

    internal void Advance(float gameTime)
    {
        now = gameTime;
        while (count > 0 && now - buffer[first].time >= time)
        {
            first++;
            count--;
            // A stretch that lost its first point must not bridge to the one before it (there is none now).
            if (count > 0) buffer[first].startsSegment = true;
        }
        if (count == 0) first = 0;
        if (!emittingField) return;
        var pos = transform.position;
        if (count == 0 || gapPending)
        {
            Append(pos);
            return;
        }
        var last = buffer[first + count - 1].position;
        if (Vector3.DistanceSquared(last, pos) >= minVertexDistance * minVertexDistance) Append(pos);
    }

    private void Append(Vector3 position)
    {
        if (first + count == buffer.Length)
        {
            if (first > 0)
            {
                Array.Copy(buffer, first, buffer, 0, count);
                first = 0;
            }
            else Array.Resize(ref buffer, buffer.Length * 2);
        }
        buffer[first + count] = new TrailPoint { position = position, time = now, startsSegment = gapPending || count == 0 };
        count++;
        gapPending = false;
    }
}
