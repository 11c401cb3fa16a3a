using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;

namespace Skidfire.Game.Tests.AI;

public class SteeringTests
{
    // A wall across the road ahead of a car at the origin heading +z, its face this far from the nose.
    private static void WallAhead(DriverFixture f, float distanceFromNose)
        => f.Wall(new Vector3(0f, 0f, 1.9f + distanceFromNose + 0.5f), new Vector3(40f, 4f, 1f));

    // The driver held still so a test can call the steering steps itself.
    private static SimpleAIDriver Parked(DriverFixture f, int front = 3, int side = 2)
    {
        var d = f.Car("AI", Vector3.Zero, front: front, side: side);
        f.Step();
        d.enabled = false;
        d.currentRaycastDistance = 8f;
        d.cachedForward = Mathx.Forward;
        return d;
    }

    private static void Avoid(SimpleAIDriver d, float speed)
    {
        d.currentSpeed = speed;
        d.cachedVelocity = Mathx.Forward * speed;
        d.CheckForEdgesOptimized();
    }

    [Fact]
    public void RayFansFollowTheirSpreads()
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero, front: 3, side: 2);
        var one = f.Car("AI one ray", new Vector3(20f, 0f, 0f), front: 1, side: 1);
        float Yaw(Vector3 v) => Mathx.SignedAngle(Mathx.Forward, v, Mathx.Up);
        Assert.Equal(new[] { -30f, 0f, 30f }, d.precomputedFrontDirections!.Select(v => MathF.Round(Yaw(v), 3)));
        Assert.Equal(new[] { -110f, -70f }, d.precomputedLeftDirections!.Select(v => MathF.Round(Yaw(v), 3)));
        Assert.Equal(new[] { 110f, 70f }, d.precomputedRightDirections!.Select(v => MathF.Round(Yaw(v), 3)));
        Assert.Equal(-30f, MathF.Round(Yaw(one.precomputedFrontDirections![0]), 3));
    }

    [Fact]
    public void MissingRayListLeavesTheDirectionsUncomputedAndTheCarDrives()
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero, configure: d => d.leftRayPoints = null);
        f.Step(30);
        Assert.Null(d.precomputedFrontDirections);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithNothingAroundTheSteeringRelaxesToStraightAfterTheHold()
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero);
        f.Step();
        d.targetSteerInput = 0.8f;
        d.currentSteerInput = 0.8f;
        d.lastAvoidTime = f.Host.Clock.time;

        f.Step(15); // 0.25 s: avoidance still holds the wheel
        Assert.Equal(0.8f, d.targetSteerInput);
        Assert.Equal(0.8f, d.steeringValue, 3);

        f.RunFor(2f);
        Assert.InRange(d.targetSteerInput, 0f, 0.001f);
        Assert.InRange(d.steeringValue, 0f, 0.01f);
        Assert.Null(d.currentTarget);
    }

    [Theory]
    [InlineData(0f, -0.25f)]
    [InlineData(15f, -0.375f)]
    [InlineData(30f, -0.5f)]
    [InlineData(60f, -0.5f)]
    public void AvoidanceGrowsWithSpeedUpToDouble(float speed, float expected)
    {
        using var f = new DriverFixture();
        WallAhead(f, 7f); // only the middle ray reaches it: weight (1 - 7/8) × 2, on the right
        var d = Parked(f);
        Avoid(d, speed);
        Assert.Equal(expected, d.targetSteerInput, 3);
        Assert.Equal(f.Host.Clock.time, d.lastAvoidTime);
    }

    [Fact]
    public void EachCheckCastsHalfTheRaysAndRemembersTheOthersForOneCheck()
    {
        using var f = new DriverFixture();
        var wall = f.Wall(new Vector3(0f, 0f, 1.9f + 7f + 0.5f), new Vector3(40f, 4f, 1f)); // the middle ray alone reaches it
        var d = Parked(f);
        Avoid(d, 0f);
        Assert.Equal(-0.25f, d.targetSteerInput, 3); // the first check casts the whole fan

        wall.transform.position += new Vector3(0f, 0f, 100f);
        f.Step(); // the physics sees the move
        d.targetSteerInput = 0.42f;
        Avoid(d, 0f);
        Assert.Equal(-0.25f, d.targetSteerInput, 3); // the middle ray was not cast again: its sight holds

        d.targetSteerInput = 0.42f;
        Avoid(d, 0f);
        Assert.Equal(0.42f, d.targetSteerInput); // its turn: it sees the road clear, nothing acts
    }

    [Theory]
    [InlineData(30f, -1f)]      // at the threshold: the sum is only clamped
    [InlineData(30.01f, -3f)]   // past it: full lock times the multiplier
    public void EmergencySwerveNeedsMoreThanTheHighSpeedThreshold(float speed, float expected)
    {
        using var f = new DriverFixture();
        WallAhead(f, 2f); // closer than 0.3 of the ray
        var d = Parked(f);
        Avoid(d, speed);
        Assert.Equal(expected, d.targetSteerInput, 3);
    }

    [Fact]
    public void EmergencySwerveWithABalancedSumTurnsRight()
    {
        using var f = new DriverFixture();
        WallAhead(f, 2f);
        var d = Parked(f, front: 2, side: 0); // two rays at ±30° see the wall at the same distance
        Avoid(d, 40f);
        Assert.Equal(3f, d.targetSteerInput);

        // The output holds at full lock while the target is past the limit.
        d.ApplySteering(1f);
        Assert.Equal(1f, d.steeringValue);
        Assert.Equal(3f, d.currentSteerInput);
    }

    [Fact]
    public void NothingSeenLeavesTheTargetAsItWas()
    {
        using var f = new DriverFixture();
        var d = Parked(f);
        d.targetSteerInput = 0.42f;
        d.frameCounter = 8;
        Avoid(d, 35f);
        Assert.Equal(0.42f, d.targetSteerInput);
        Assert.Equal(0f, d.lastAvoidTime);
    }

    [Theory]
    [InlineData(0, 1f)]    // A, on the left: steer right
    [InlineData(1, 0.42f)] // B is never looked at
    [InlineData(2, -1f)]   // C, on the right: steer left
    public void OnlyTheEvenEntriesOfTheComputerCarsAreAvoided(int near, float expected)
    {
        using var f = new DriverFixture();
        var far = new Vector3(100f, 0f, 100f);
        var a = f.Target("A", near == 0 ? new Vector3(-3f, 0f, 1f) : far).transform;
        var b = f.Target("B", near == 1 ? new Vector3(-3f, 0f, 1f) : far).transform;
        var c = f.Target("C", near == 2 ? new Vector3(3f, 0f, 1f) : far).transform;
        var d = Parked(f, front: 0, side: 0);
        d.allAICars = [a, b, c];
        d.targetSteerInput = 0.42f;
        d.frameCounter = 8;
        Avoid(d, 0f);
        Assert.Equal(expected, d.targetSteerInput);

        // Other frames skip the cars altogether.
        d.targetSteerInput = 0.42f;
        d.frameCounter = 9;
        Avoid(d, 0f);
        Assert.Equal(0.42f, d.targetSteerInput);
    }

    [Fact]
    public void TheCarItselfInTheListIsSkipped()
    {
        using var f = new DriverFixture();
        var d = Parked(f, front: 0, side: 0);
        d.allAICars = [d.transform];
        d.targetSteerInput = 0.42f;
        d.frameCounter = 16;
        Avoid(d, 0f);
        Assert.Equal(0.42f, d.targetSteerInput);
    }

    [Fact]
    public void RaysGrowWithForwardSpeedPastTheThreshold()
    {
        using var f = new DriverFixture();
        var d = Parked(f);
        foreach (var (speed, length) in new[] { (10f, 8f), (25f, 8f), (35f, 13f), (80f, 18f), (-40f, 8f) })
        {
            d.cachedVelocity = Mathx.Forward * speed;
            d.UpdateRaycastLength();
            Assert.Equal(length, d.currentRaycastDistance, 4);
        }
    }
}

public class HeadingTests
{
    [Fact]
    public void AWallBesideACarHeadingBackwardNoseDownIsStillSeen()
    {
        using var f = new DriverFixture();
        // Heading 185°, nose down 1.2°: the shortest turn from world forward onto that nose is nearly
        // a half turn about a tilted axis, which would swing the side rays off the level.
        var d = f.Car("AI", Vector3.Zero, heading: 185f, front: 0, side: 2);
        d.transform.rotation = Mathx.Euler(1.2f, 185f, 0f);
        f.Wall(new Vector3(-7f, 0f, 0f), new Vector3(1f, 4f, 30f)); // on the car's right (it faces −z)
        f.Step();
        d.enabled = false;
        d.cachedForward = d.transform.forward;
        d.currentRaycastDistance = 13f;
        d.currentSpeed = 0f;
        d.CheckForEdgesOptimized();
        Assert.True(d.targetSteerInput < -0.5f, $"the right rays should push the car left, got {d.targetSteerInput}");
    }
}
