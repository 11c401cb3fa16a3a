using System.Numerics;

namespace Skidfire.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration)
        => Make(transform, TransformProperties.Position, new Vector4(end, 0f), duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration)
        => Make(transform, TransformProperties.LocalPosition, new Vector4(end, 0f), duration);

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration)
        => Make(transform, TransformProperties.LocalScale, new Vector4(end, 0f), duration);

    /// <summary>A uniform local scale.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration)
        => Make(transform, TransformProperties.LocalScale, new Vector4(end, end, end, 0f), duration);

    /// <summary>
    /// Turns the world rotation to Euler angles in degrees. <see cref="RotateMode.FastBeyond360"/> moves
    /// each angle the whole way from the current angles (0 to 360 is a full turn).
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? Make(transform, TransformProperties.EulerAngles, new Vector4(endEuler, 0f), duration)
            : Make(transform, TransformProperties.Rotation, Tweener.FromQuaternion(Mathx.Euler(endEuler)), duration);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? Make(transform, TransformProperties.LocalEulerAngles, new Vector4(endEuler, 0f), duration)
            : Make(transform, TransformProperties.LocalRotation, Tweener.FromQuaternion(Mathx.Euler(endEuler)), duration);

    /// <summary>Kills this transform's tweens (see <see cref="TweenRunner.Kill"/>).</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
        => TweenRunner.For(transform.entity.host).Kill(transform, complete);

    private static Tween Make(Transform transform, TweenProperty property, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(TweenRunner.For(transform.entity.host), transform, property, end, duration);
    }
}
