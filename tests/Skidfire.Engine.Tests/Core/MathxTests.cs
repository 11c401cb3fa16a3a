/*
 * Checks the rotation, angle and easing helpers of Mathx against known values and against one
 * another. The rotation tests reach one turn by two routes, say Euler angles and an axis-angle
 * turn, and compare the results through Near or SameRotation so that rounding does not matter. The
 * expected signs fix the conventions: forward is +z, right is +x, up is +y, and a positive turn
 * about up carries forward towards right. The tests share no state, so their order is free.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Core;

public class MathxTests
{
    /// <summary>
    /// One tolerance covers the length of the whole difference, not each component. A NaN component
    /// makes the comparison false, so it fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the turn between the two instead of comparing components, because q and -q are the
    /// same rotation with opposite components.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float a = Mathx.Angle(expected, actual);
        Assert.True(a <= degrees, $"rotations differ by {a}°: {expected} vs {actual}");
    }

    /// <summary>
    /// The flag tells whether the angles themselves must come back or just the same rotation. With
    /// x strictly between -90 and 90 a turn has one triple, up to whole circles. At x = 90 yaw and
    /// roll turn about the same line, so 30 and 40 cannot be told apart. Past the pole, (120, 0, 0)
    /// is the same turn as (60, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(30f, 45f, 60f, true)]
    [InlineData(10f, 200f, 350f, true)]
    [InlineData(-30f, -90f, 15f, true)]     // negative angles come back in [0, 360)
    [InlineData(89.5f, 10f, 20f, true)]
    [InlineData(-89.5f, 300f, 170f, true)]
    [InlineData(90f, 30f, 40f, false)]      // straight up or down: roll folds into yaw
    [InlineData(-90f, 30f, 40f, false)]
    [InlineData(120f, 0f, 0f, false)]       // beyond the pole another triple names the same turn
    [InlineData(400f, -720f, 725f, false)]
    public void EulerAnglesRoundTrip(float x, float y, float z, bool sameAngles)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        // The upper bound lies just under 360, so an angle that wraps and rounds up to 360 itself
        // fails.
        foreach (float c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
        SameRotation(q, Mathx.Euler(e));
        if (sameAngles)
        {
            // DeltaAngle compares around the circle: an input of -30 that comes back as 330
            // differs by 0.
            Assert.Equal(0f, Mathx.DeltaAngle(x, e.X), 2);
            Assert.Equal(0f, Mathx.DeltaAngle(y, e.Y), 2);
            Assert.Equal(0f, Mathx.DeltaAngle(z, e.Z), 2);
        }
    }

    [Fact]
    public void EulerTurnsAreAboutTheWorldAxesInTheDocumentedSense()
    {
        // A positive turn about +y takes forward towards right.
        Near(Mathx.Right, Mathx.Rotate(Mathx.Euler(0, 90, 0), Mathx.Forward));
        // A 20° turn gives x = sin 20° = 0.34 and z = cos 20° = 0.94. Turning the other way would
        // make x negative.
        var slight = Mathx.Rotate(Mathx.Euler(0, 20, 0), Mathx.Forward);
        Assert.True(slight.X > 0.3f && slight.Z > 0.9f, slight.ToString());
        // Each Euler axis is the same turn as an axis-angle turn about that world axis.
        SameRotation(Mathx.AngleAxis(35, Mathx.Right), Mathx.Euler(35, 0, 0));
        SameRotation(Mathx.AngleAxis(35, Mathx.Up), Mathx.Euler(0, 35, 0));
        SameRotation(Mathx.AngleAxis(35, Mathx.Forward), Mathx.Euler(0, 0, 35));
        // z applies first, then x, then y, all about fixed axes.
        var composed = Mathx.AngleAxis(50, Mathx.Up) * Mathx.AngleAxis(20, Mathx.Right) * Mathx.AngleAxis(70, Mathx.Forward);
        // In a quaternion product the rightmost factor acts first, so the z turn stands last in
        // the product above.
        SameRotation(composed, Mathx.Euler(20, 50, 70));
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // Applies the three turns to a vector one at a time, which checks the order without
        // relying on the quaternion product.
        Near(Mathx.Rotate(Mathx.AngleAxis(50, Mathx.Up), Mathx.Rotate(Mathx.AngleAxis(20, Mathx.Right), Mathx.Rotate(Mathx.AngleAxis(70, Mathx.Forward), v))),
             Mathx.Rotate(Mathx.Euler(20, 50, 70), v));
    }

    /// <summary>
    /// Lengths other than 1 check that only the direction counts. The last two point straight up
    /// and down, where no level heading is defined.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0, 0, 1), new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(-3, 0, 0),
        new Vector3(1, 2, 3), new Vector3(-0.2f, -0.9f, 0.1f), new Vector3(0, 1, 0), new Vector3(0, -5, 0),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotationPointsForwardAlongTheDirectionAndKeepsUpUp(Vector3 direction)
    {
        var q = Mathx.LookRotation(direction);
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.Normalize(direction), Mathx.Rotate(q, Mathx.Forward));
        var up = Mathx.Rotate(q, Mathx.Up);
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(direction)), 4);
        // Close to vertical, up has almost no upward part and roll has no clear meaning, so
        // directions within about 8° of it are left out. (-0.2, -0.9, 0.1) has a normalized y of
        // -0.97 and is still checked.
        if (MathF.Abs(Vector3.Normalize(direction).Y) < 0.99f)
        {
            Assert.True(up.Y > 0f, $"up turned over: {up}");
            Assert.Equal(0f, Mathx.Rotate(q, Mathx.Right).Y, 4); // no roll
        }
    }

    [Fact]
    public void LookRotationHonoursTheGivenUpAndShrugsOffAZeroDirection()
    {
        // Right is perpendicular to forward, so the requested up can be met exactly and not just
        // approached.
        var q = Mathx.LookRotation(Mathx.Forward, Mathx.Right);
        Near(Mathx.Right, Mathx.Rotate(q, Mathx.Up));
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The vectors need not be unit length: (1, 0, 1) still gives 45, and the parallel pair of
    /// lengths 1 and 2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]    // forward to right about up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]   // right to forward about up
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]  // the same turn seen from below
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f, 0f, 1f, 0f, 0f)]
    public void SignedAngleIsSignedByTheTurnAboutTheAxis(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
        => Assert.Equal(expected, Mathx.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), new(ax, ay, az)), 3);

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, -1f, 0.5f)]
    public void SignedAngleAgreesWithAxisAngleTurns(float ax, float ay, float az)
    {
        var axis = Vector3.Normalize(new Vector3(ax, ay, az));
        // The start vector must lie in the plane across the axis. With a part along the axis it
        // would sweep a cone, and the angle between start and end would be smaller than the turn.
        var from = Mathx.ProjectOnPlane(new Vector3(0.4f, 0.2f, 1f), axis);
        // Stops short of 180, where both signs name the same turn.
        foreach (float degrees in new[] { 40f, -40f, 170f, -170f })
            Assert.Equal(degrees, Mathx.SignedAngle(from, Mathx.Rotate(Mathx.AngleAxis(degrees, axis), from), axis), 2);
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheLimitAndLandsExactly()
    {
        var to = Mathx.Euler(0, 90, 0);
        var step = Mathx.RotateTowards(Quaternion.Identity, to, 30f);
        Assert.Equal(30f, Mathx.Angle(Quaternion.Identity, step), 2);
        Assert.Equal(60f, Mathx.Angle(step, to), 2);
        // The limit of 200 exceeds the 90 that remain, so the target itself must come back,
        // compared without tolerance.
        Assert.Equal(to, Mathx.RotateTowards(Quaternion.Identity, to, 200f));
        // The short way round, even when the target is written as its negative.
        var negated = Quaternion.Negate(to);
        Assert.Equal(30f, Mathx.Angle(Quaternion.Identity, Mathx.RotateTowards(Quaternion.Identity, negated, 30f)), 2);
    }

    [Fact]
    public void AngleBetweenRotationsIsExactForSmallTurns()
    {
        // The cosine of half this angle is about 1 - 9.5e-8, less than two float steps below 1. An
        // arc cosine of a float dot product could not give three correct decimals here.
        Assert.Equal(0.05f, Mathx.Angle(Quaternion.Identity, Mathx.AngleAxis(0.05f, Mathx.Up)), 3);
        // The y turn is applied last, so adding 0.5 to it turns the whole rotation by 0.5 whatever
        // x and z are.
        Assert.Equal(0.5f, Mathx.Angle(Mathx.Euler(10, 20, 30), Mathx.Euler(10, 20.5f, 30)), 3);
        Assert.Equal(180f, Mathx.Angle(Quaternion.Identity, Mathx.AngleAxis(180, Mathx.Right)), 2);
        Assert.Equal(0f, Mathx.Angle(Mathx.Euler(10, 20, 30), Mathx.Euler(10, 20, 30)), 4);
    }

    /// <summary>
    /// A remaining distance below the limit lands on the target: from 0 to 2 with a limit of 3
    /// gives 2. A zero limit at the target stays there.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 3f, 2f)]
    [InlineData(5f, 5f, 0f, 5f)]
    public void MoveTowardsNeverOvershoots(float from, float to, float max, float expected)
        => Assert.Equal(expected, Mathx.MoveTowards(from, to, max));

    [Fact]
    public void MoveTowardsVectorAndAngleLimits()
    {
        Near(new Vector3(3, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        // This vector has length 3, within the limit of 3.5, so the move ends on it.
        Near(new Vector3(1, 2, 2), Mathx.MoveTowards(Vector3.Zero, new Vector3(1, 2, 2), 3.5f));
        Assert.Equal(0f, Mathx.DeltaAngle(5f, Mathx.MoveTowardsAngle(350f, 10f, 15f)), 3); // across 360 the short way
        Assert.Equal(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f), 4);
        Assert.Equal(340f, Mathx.MoveTowardsAngle(350f, 300f, 10f), 4);
        // 20 + 720 - 170 = 570, which is 210 after one circle and -150 the short way.
        Assert.Equal(-150f, Mathx.DeltaAngle(170f, 20f + 360f * 2), 3);
        // Exactly half a circle comes back as +180, not -180.
        Assert.Equal(180f, Mathx.DeltaAngle(0f, 180f), 3);
    }

    /// <summary>
    /// The fractions follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. A t outside 0 to
    /// 1 is held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void SmoothStepEasesAndClamps(float t, float expectedFraction)
    {
        Assert.Equal(expectedFraction, Mathx.SmoothStep(0f, 1f, t), 5);
        Assert.Equal(10f + 4f * expectedFraction, Mathx.SmoothStep(10f, 14f, t), 4);
        // The ends may run downwards: at t = 0.25 the result is 10 - 4 × 0.15625 = 9.375.
        Assert.Equal(10f - 4f * expectedFraction, Mathx.SmoothStep(10f, 6f, t), 4);
    }
}
