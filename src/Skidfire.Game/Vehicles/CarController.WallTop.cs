using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Setting a car down off the arena's outer wall. A blast can leave a car balanced on the wall's top,
/// where a shove the wrong way drops it out of the arena; one resting there for
/// <see cref="rightingSeconds"/> of a running match is set down inside, beside the wall, upright and
/// facing the arena, whoever drives it.
/// </summary>
public partial class CarController
{
    /// <summary>Game time the car has rested on the outer wall's top, in a running match.</summary>
    public float onWallTopFor;

    // From the car's middle down past its underside to the surface it rests on.
    private const float WallTopReach = 2.5f;
    // Slower than this along the floor counts as resting.
    private const float WallTopSpeed = 1f;

    /// <summary>Slow, with the outer wall's top under its middle.</summary>
    public bool IsOnWallTop => WallUnder() is not null;

    private OuterWall? WallUnder()
    {
        if (wallMask == 0 || !rb.IsAlive()) return null;
        var v = rb.velocity;
        if (v.X * v.X + v.Z * v.Z >= WallTopSpeed * WallTopSpeed) return null;
        var from = rb.worldCenterOfMass;
        if (!Physics.Raycast(from, -Mathx.Up, out RaycastHit hit, WallTopReach, wallMask)) return null;
        var wall = hit.entity.GetComponent<OuterWall>();
        // The ray must meet the top face, not start inside the wall (a car leaning on its side face).
        if (!wall.IsAlive() || hit.point.Y < wall.Top - 0.05f) return null;
        return wall;
    }

    private void UpdateWallTop(float dt)
    {
        var wall = MayBeRighted() ? WallUnder() : null;
        if (wall is null)
        {
            onWallTopFor = 0f;
            return;
        }
        onWallTopFor += dt;
        if (onWallTopFor >= rightingSeconds) SetDownInside(wall);
    }

    /// <summary>Down on the floor at the wall's foot, inside, upright and facing away from the wall.</summary>
    public void SetDownInside(OuterWall wall)
    {
        onWallTopFor = 0f;
        float halfWidth = HalfLength() > 0f ? body!.size.X * 0.5f : 0f;
        if (!wall.SetDownPoint(transform.position, HalfLength(), halfWidth, out var point)) return;
        var position = point + Mathx.Up * rightingLift;
        var rotation = Mathx.FromToRotation(Mathx.Forward, Flat(wall.inward));
        if (rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        else transform.SetPositionAndRotation(position, rotation);
    }
}
