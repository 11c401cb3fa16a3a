using System.Numerics;

namespace Skidfire.Engine.Tweening;

/// <summary>
/// A property a tween can drive on its target without a closure: it reads and writes the value as a
/// <see cref="Vector4"/> (a float in X, a 2D vector in XY, a colour as r, g, b, a). Rotations are
/// quaternions in (X, Y, Z, W) and interpolate spherically when <see cref="IsRotation"/> is set.
/// One shared instance per property serves every tween of it.
/// </summary>
public abstract class TweenProperty
{
    public virtual bool IsRotation => false;
    public abstract Vector4 Read(object target);
    public abstract void Write(object target, Vector4 value);
}

/// <summary>The transform properties the engine's own tween helpers drive.</summary>
internal static class TransformProperties
{
    public static readonly TweenProperty Position = new PositionProperty();
    public static readonly TweenProperty LocalPosition = new LocalPositionProperty();
    public static readonly TweenProperty LocalScale = new LocalScaleProperty();
    public static readonly TweenProperty Rotation = new RotationProperty();
    public static readonly TweenProperty LocalRotation = new LocalRotationProperty();
    public static readonly TweenProperty EulerAngles = new EulerAnglesProperty();
    public static readonly TweenProperty LocalEulerAngles = new LocalEulerAnglesProperty();

    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion Q(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));

    private sealed class PositionProperty : TweenProperty
    {
        public override Vector4 Read(object target) => V(((Transform)target).position);
        public override void Write(object target, Vector4 value) => ((Transform)target).position = V3(value);
    }

    private sealed class LocalPositionProperty : TweenProperty
    {
        public override Vector4 Read(object target) => V(((Transform)target).localPosition);
        public override void Write(object target, Vector4 value) => ((Transform)target).localPosition = V3(value);
    }

    private sealed class LocalScaleProperty : TweenProperty
    {
        public override Vector4 Read(object target) => V(((Transform)target).localScale);
        public override void Write(object target, Vector4 value) => ((Transform)target).localScale = V3(value);
    }

    private sealed class RotationProperty : TweenProperty
    {
        public override bool IsRotation => true;
        public override Vector4 Read(object target) => Q(((Transform)target).rotation);
        public override void Write(object target, Vector4 value) => ((Transform)target).rotation = Q(value);
    }

    private sealed class LocalRotationProperty : TweenProperty
    {
        public override bool IsRotation => true;
        public override Vector4 Read(object target) => Q(((Transform)target).localRotation);
        public override void Write(object target, Vector4 value) => ((Transform)target).localRotation = Q(value);
    }

    // Euler angles move each angle the whole way, which is what a full turn needs.
    private sealed class EulerAnglesProperty : TweenProperty
    {
        public override Vector4 Read(object target) => V(((Transform)target).eulerAngles);
        public override void Write(object target, Vector4 value) => ((Transform)target).rotation = Mathx.Euler(V3(value));
    }

    private sealed class LocalEulerAnglesProperty : TweenProperty
    {
        public override Vector4 Read(object target) => V(((Transform)target).localEulerAngles);
        public override void Write(object target, Vector4 value) => ((Transform)target).localRotation = Mathx.Euler(V3(value));
    }
}
