/*
 * Moves one value from a start to an end, reading and writing it through either a shared property
 * on a subject or a typed getter and setter. The base class keeps the time: its Begin calls
 * OnBegin to fix the two ends, and each rendered step then calls Apply, which blends them and
 * writes the result. Objects are pooled, so Reset prepares one when it is rented and Clear drops
 * its references when it is recycled.
 */
using System.Numerics;

namespace Skidfire.Engine.Tweening;

internal enum ValueKind : byte { Float, Vector2, Vector3, Vector4, Color, Quaternion }

/// <summary>
/// A tween of one value: either a <see cref="TweenProperty"/> of a subject object (no closure) or a
/// getter and setter pair. Values travel as <see cref="Vector4"/>; rotations as quaternions in XYZW.
/// </summary>
internal sealed class Tweener : TweenCore
{
    internal TweenProperty? property;
    internal object? subject;
    /// <summary>
    /// Read and Write cast these to the delegate type that kind names, so a mismatch throws
    /// InvalidCastException.
    /// </summary>
    internal Delegate? getter, setter;
    internal ValueKind kind;
    /// <summary>
    /// With relative set, endValue holds an offset until OnBegin turns it into the absolute end:
    /// start 3 and offset 2 become 5.
    /// </summary>
    internal Vector4 startValue, endValue, fromValue;
    internal bool hasFrom, relative;

    internal override void Reset(TweenRunner owner, Ease defaultEase)
    {
        base.Reset(owner, defaultEase);
        property = null;
        subject = null;
        getter = setter = null;
        kind = ValueKind.Float;
        startValue = endValue = fromValue = default;
        hasFrom = relative = false;
    }

    internal override void Clear()
    {
        base.Clear();
        property = null;
        subject = null;
        getter = setter = null;
    }

    /// <summary>
    /// A property's own flag decides; kind counts only when there is no property.
    /// </summary>
    private bool IsRotation => property?.IsRotation ?? kind == ValueKind.Quaternion;

    internal override bool IsTargetAlive() => TweenRunner.IsAlive(target) && TweenRunner.IsAlive(subject);

    protected override void OnBegin()
    {
        // Read when the tween begins, after its delay, so changes made while it waited are
        // included.
        startValue = hasFrom ? fromValue : Read();
        if (relative)
        {
            endValue = IsRotation
                ? FromQuaternion(Quaternion.Normalize(ToQuaternion(startValue) * ToQuaternion(endValue)))
                : startValue + endValue;
        }
    }

    protected override void Apply(float eased, bool backward, long local)
    {
        if (IsRotation)
        {
            var q = Quaternion.Slerp(ToQuaternion(startValue), ToQuaternion(endValue), eased);
            Write(FromQuaternion(q));
        }
        else Write(startValue + (endValue - startValue) * eased);
    }

    private Vector4 Read()
    {
        if (property is not null) return property.Read(subject!);
        switch (kind)
        {
            case ValueKind.Float: return new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f);
            case ValueKind.Vector2: { var v = ((Func<Vector2>)getter!)(); return new Vector4(v.X, v.Y, 0f, 0f); }
            case ValueKind.Vector3: return new Vector4(((Func<Vector3>)getter!)(), 0f);
            case ValueKind.Vector4: return ((Func<Vector4>)getter!)();
            case ValueKind.Color: return ((Func<Color>)getter!)().ToVector4();
            default: return FromQuaternion(((Func<Quaternion>)getter!)());
        }
    }

    private void Write(Vector4 v)
    {
        if (property is not null) { property.Write(subject!, v); return; }
        switch (kind)
        {
            case ValueKind.Float: ((Action<float>)setter!)(v.X); break;
            case ValueKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case ValueKind.Vector3: ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case ValueKind.Vector4: ((Action<Vector4>)setter!)(v); break;
            case ValueKind.Color: ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            default: ((Action<Quaternion>)setter!)(Quaternion.Normalize(ToQuaternion(v))); break;
        }
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
