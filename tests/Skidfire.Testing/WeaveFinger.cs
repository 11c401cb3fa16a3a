using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Testing;

/// <summary>
/// A finger held down that sweeps left and right of where it touched, a few seconds each way; when
/// the car points well away from the middle it drags hard toward it, as a player would to stay off
/// the walls.
/// </summary>
public static class WeaveFinger
{
    /// <summary>The steering share (-1 full left, 1 full right) for the car at this time.</summary>
    public static float Steer(Transform car, float time)
    {
        var flatForward = new Vector3(car.forward.X, 0f, car.forward.Z);
        var toCentre = new Vector3(-car.position.X, 0f, -car.position.Z);
        if (toCentre.Length() > 15f && flatForward.LengthSquared() > 1e-4f)
        {
            float angle = Mathx.SignedAngle(flatForward, toCentre, Mathx.Up);
            if (MathF.Abs(angle) > 50f) return MathF.Sign(angle) * 0.9f;
        }
        return 0.7f * MathF.Sin(time * MathF.PI / 1.5f);
    }
}
