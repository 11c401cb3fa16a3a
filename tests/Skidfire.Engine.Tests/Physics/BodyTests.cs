/*
 * Checks how rigid bodies respond to forces, gravity, drag, constraints, explosions, invalid
 * numbers and kinematic motion. Each test builds its scene inside the fixture's Load callback,
 * keeps the bodies in locals, then changes them and advances the world by whole physics steps
 * before reading velocity or position. Forces take effect in the step that follows the call, so a
 * Step must come between adding and checking. Expected values are worked out by hand from the step
 * length, and the ranges leave room for solver sink and friction.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class BodyTests
{
    /// <summary>
    /// The force cases below imply a step of 0.02 s: 8 units of acceleration give a speed of 0.16.
    /// </summary>
    private const float Dt = PhysicsFixture.Dt;

    /// <summary>
    /// A unit box rests with its centre near 0.5; the range allows a slight sink into the floor.
    /// The two pushes come while the body sleeps, so both AddForce and setting velocity must wake
    /// it.
    /// </summary>
    [Fact]
    public void ABoxComesToRestOnTheFloorSleepsAndMovesAgainWhenPushed()
    {
        using var f = new PhysicsFixture();
        PhysicsBody box = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            box = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 3, 0), Vector3.One), mass: 20f);
        });
        f.Step(200);
        Assert.InRange(box.transform.position.Y, 0.47f, 0.51f);
        Assert.True(box.IsSleeping());

        float x0 = box.transform.position.X;
        box.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        f.Step();
        // A speed of 2 for one 0.02 s step is 0.04; the lower bound leaves room for floor
        // friction.
        Assert.InRange(box.transform.position.X - x0, 0.03f, 0.041f);

        f.Step(300);
        Assert.True(box.IsSleeping());
        box.velocity = new Vector3(0, 0, 3);
        float z0 = box.transform.position.Z;
        f.Step();
        Assert.True(box.transform.position.Z - z0 > 0.04f);
    }

    /// <summary>
    /// Force and Acceleration are spread over the step, Impulse and VelocityChange act whole; Force
    /// and Impulse also divide by mass. With a push of 8 and mass 4, Force gives 8 × 0.02 / 4 =
    /// 0.04 and Impulse gives 8 / 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 0.16f)]
    [InlineData(ForceMode.Force, 4f, 0.04f)]
    [InlineData(ForceMode.Acceleration, 1f, 0.16f)]
    [InlineData(ForceMode.Acceleration, 4f, 0.16f)]
    [InlineData(ForceMode.Impulse, 1f, 8f)]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 1f, 8f)]
    [InlineData(ForceMode.VelocityChange, 4f, 8f)]
    public void EachForceModeChangesTheVelocityInTheStepItIsAdded(ForceMode mode, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Puck", new Vector3(0, 5, 0), Vector3.One), mass, gravity: false));
        f.Step();
        body.AddForce(new Vector3(8, 0, 0), mode);
        f.Step();
        Assert.Equal(expected, body.velocity.X, 4);
        Assert.Equal(0f, body.velocity.Y, 5);
        f.Step();
        Assert.Equal(expected, body.velocity.X, 4); // applied once, not again
    }

    [Fact]
    public void GravityActsInTheFirstStepAndOnlyOnBodiesThatUseIt()
    {
        using var f = new PhysicsFixture();
        PhysicsBody falling = null!, floating = null!;
        f.Load(() =>
        {
            falling = PhysicsFixture.Body(PhysicsFixture.Box("Falling", new Vector3(0, 5, 0), Vector3.One));
            floating = PhysicsFixture.Body(PhysicsFixture.Box("Floating", new Vector3(5, 5, 0), Vector3.One), gravity: false);
        });
        f.Step();
        Assert.Equal(-9.81f * Dt, falling.velocity.Y, 4);
        Assert.Equal(0f, floating.velocity.Y, 6);
    }

    /// <summary>
    /// A speed of 10 with drag 1 becomes 10 / 1.02, about 9.804, and a spin of 5 with angular drag
    /// 2 becomes 5 / 1.04, about 4.808. Dividing, unlike subtracting a share, can't reverse the
    /// motion however large the drag.
    /// </summary>
    [Fact]
    public void DragAndAngularDragDivideTheVelocityByOnePlusDragTimesDtEachStep()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Sled", new Vector3(0, 5, 0), Vector3.One), gravity: false));
        body.drag = 1f;
        body.angularDrag = 2f;
        f.Step();
        body.velocity = new Vector3(10, 0, 0);
        body.angularVelocity = new Vector3(0, 5, 0);
        f.Step();
        Assert.Equal(10f / (1f + 1f * Dt), body.velocity.X, 4);
        Assert.Equal(5f / (1f + 2f * Dt), body.angularVelocity.Y, 4);
    }

    [Fact]
    public void FrozenXAndZRotationHoldWhileYTurnsAndRestoringFreesThem()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4)), gravity: false));
        body.constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        for (int i = 0; i < 20; i++)
        {
            body.AddTorque(new Vector3(30, 30, 30), ForceMode.Impulse);
            // Pushing up at an offset of (1, 0, 1) gives a torque of (−50, 0, 50), purely about
            // the two frozen axes, so forces are tested against the freeze as well as direct
            // torque.
            body.AddForceAtPosition(new Vector3(0, 50, 0), body.worldCenterOfMass + new Vector3(1, 0, 1));
            f.Step();
        }
        Assert.Equal(0f, body.angularVelocity.X, 5);
        Assert.Equal(0f, body.angularVelocity.Z, 5);
        Assert.True(body.angularVelocity.Y > 0.5f);
        // Zero angular velocity alone wouldn't reveal tilt that had crept into the rotation. A dot
        // product above 0.9999 keeps the up axis within about 0.8 degrees.
        var up = Vector3.Transform(Mathx.Up, body.transform.rotation);
        Assert.True(Vector3.Dot(up, Mathx.Up) > 0.9999f, $"up is {up}");
        Assert.True(MathF.Abs(Mathx.Angle(Mathx.Forward, body.transform.forward)) > 5f);

        body.constraints = BodyConstraints.None;
        body.AddTorque(new Vector3(30, 0, 0), ForceMode.Impulse);
        f.Step(5);
        Assert.True(body.angularVelocity.X > 0.1f);
    }

    /// <summary>
    /// Strength fades linearly with distance: 10 × (1 − 3/6) = 5. Raising upwards to 1 lowers the
    /// centre for direction only, giving (3, 1) / √10 = (0.949, 0.316); the speed stays 5 because
    /// the fade still uses the distance of 3 from the true centre.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f, 0f, 5f, 1f, 0f)]                 // half way out: half the strength, straight away
    [InlineData(3f, 6f, 1f, 5f, 0.948683f, 0.316228f)]   // lowered centre lifts the body
    [InlineData(7f, 6f, 0f, 0f, 0f, 0f)]                 // beyond the radius: nothing
    [InlineData(30f, 0f, 0f, 10f, 1f, 0f)]               // radius 0: full strength anywhere
    public void AnExplosionPushesAwayFromItsCentreAndFadesToNothingAtItsRadius(
        float x, float radius, float upwards, float expectedSpeed, float dirX, float dirY)
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Target", new Vector3(x, 0, 0), Vector3.One), gravity: false));
        f.Step();
        body.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.VelocityChange);
        f.Step();
        var v = body.velocity;
        Assert.Equal(expectedSpeed, v.Length(), 3);
        // Normalising a zero velocity would give NaN, so direction is compared only when a push is
        // expected.
        if (expectedSpeed > 0f)
        {
            var dir = Vector3.Normalize(v);
            Assert.Equal(dirX, dir.X, 3);
            Assert.Equal(dirY, dir.Y, 3);
        }
    }

    /// <summary>
    /// Six bad calls must leave at least six warnings, and none of the values may reach the
    /// simulation. The body still falls below its starting height, which shows that the world kept
    /// stepping, and its mass keeps the earlier value of 1.
    /// </summary>
    [Fact]
    public void BadNumbersAreRefusedWithAWarningNamingTheEntityAndTheWorldKeepsRunning()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Wobbly", new Vector3(0, 10, 0), Vector3.One)));
        f.Step();
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        body.velocity = new Vector3(0, float.NaN, 0);
        body.position = new Vector3(float.NegativeInfinity, 0, 0);
        body.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        body.mass = -3f;
        f.Step(10);
        var warnings = f.Test.Log.Messages(LogLevel.Warning).ToList();
        Assert.True(warnings.Count >= 6, string.Join("\n", warnings));
        Assert.All(warnings, w => Assert.Contains("Wobbly", w));
        Assert.True(Mathx.IsFinite(body.transform.position));
        Assert.True(body.transform.position.Y < 10f);
        Assert.Equal(1f, body.mass);
        Assert.Empty(f.Test.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AKinematicBodyIgnoresForcesUntilSwitchedBackToDynamic()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Lift", new Vector3(0, 5, 0), Vector3.One), kinematic: true));
        body.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        f.Step(10);
        Assert.Equal(new Vector3(0, 5, 0), body.transform.position);
        // Ten steps of gravity drop the body by about 0.2, enough to pass below 4.9.
        body.isKinematic = false;
        f.Step(10);
        Assert.True(body.transform.position.Y < 4.9f);
    }

    [Fact]
    public void AKinematicMovePositionSweepsThereInOneStepAndPushesADynamicBody()
    {
        using var f = new PhysicsFixture();
        PhysicsBody pusher = null!, crate = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            pusher = PhysicsFixture.Body(PhysicsFixture.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One), kinematic: true);
            crate = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        });
        f.Step(5);
        // Each target is 0.04 further on and is reached in one step, a speed of 2, so 50 steps
        // bring the pusher from −2 to 0. Its front face then stands at 0.5 and the crate's centre
        // near 1; the 0.9 bound allows a little overlap.
        for (int i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(-2 + i * 0.04f, 0.5f, 0));
            f.Step();
        }
        Assert.Equal(0f, pusher.transform.position.X, 3);
        Assert.True(crate.transform.position.X > 0.9f, $"crate at {crate.transform.position}");
    }
}
