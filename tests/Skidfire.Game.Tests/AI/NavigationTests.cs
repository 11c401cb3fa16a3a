using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;

namespace Skidfire.Game.Tests.AI;

public class NavigationTests
{
    [Fact]
    public void ABoxTakenByAnotherCarSendsTheChaserToTheNextOpenBox()
    {
        using var f = new DriverFixture();
        var near = f.Box(new Vector3(0f, 0f, 10f));
        var next = f.Box(new Vector3(12f, 0f, 10f));
        var far = f.Box(new Vector3(-30f, 0f, 30f));
        var d = f.Car("AI", Vector3.Zero, configure: d => d.mysteryBoxes = [far.transform, near.transform, next.transform]);
        f.Step(2);
        Assert.Same(near.transform, d.currentTarget);

        near.enabled = false; // taken
        f.Step();
        Assert.Same(next.transform, d.currentTarget);

        // The next box lies to the right: the chase asks for more than full lock that way.
        f.Step();
        Assert.Equal(1.2f, d.targetSteerInput, 4);
    }

    [Fact]
    public void WithEveryBoxAwayTheCarDrivesOnWithoutATarget()
    {
        using var f = new DriverFixture();
        var box = f.Box(new Vector3(0f, 0f, 10f));
        var d = f.Car("AI", Vector3.Zero, configure: d => d.mysteryBoxes = [box.transform, null]);
        f.Step(2);
        Assert.Same(box.transform, d.currentTarget);
        box.enabled = false;
        f.Step(2);
        Assert.Null(d.currentTarget);

        var empty = f.Car("AI 2", new Vector3(20f, 0f, 0f), configure: d => d.mysteryBoxes = null);
        f.Step(2);
        Assert.Null(empty.currentTarget);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ABoxStraightAheadIsChasedWithTheWheelStraight()
    {
        using var f = new DriverFixture();
        var box = f.Box(new Vector3(0.5f, 0f, 20f)); // 1.4° off: within the aim threshold
        var d = f.Car("AI", Vector3.Zero, configure: d => d.mysteryBoxes = [box.transform]);
        d.targetSteerInput = 0.7f;
        f.Step(2);
        Assert.Equal(0f, d.targetSteerInput);
    }

    [Fact]
    public void TouchingABoxPassesToCombatOnTheNextStep()
    {
        using var f = new DriverFixture();
        var other = f.Target("Rival", new Vector3(0f, 0f, 30f));
        var box = f.Box(new Vector3(0f, 0f, 10f));
        var d = f.Car("AI", Vector3.Zero, configure: d => d.mysteryBoxes = [box.transform]);
        f.Step();
        d.transform.position = new Vector3(0f, 0f, 10f); // into the box
        f.Host.RunUntil(() => d.currentState == SimpleAIDriver.AIState.UsingWeapon, 1f);
        Assert.Equal(SimpleAIDriver.AIState.UsingWeapon, d.currentState);
        Assert.Same(other.transform, d.currentTarget);
    }

    [Theory]
    [InlineData(9.99f, "You")]
    [InlineData(10f, "Near rival")]
    [InlineData(10.01f, "Near rival")]
    public void ThePlayerIsChosenOnlyWhenStrictlyCloser(float playerDistance, string expected)
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero);
        f.Target("Wreck", new Vector3(0f, 0f, 2f), tag: "NotDetectable");
        f.Target("Far rival", new Vector3(0f, 0f, -20f));
        f.Target("Near rival", new Vector3(10f, 0f, 0f));
        f.Target("Tie rival", new Vector3(-10f, 0f, 0f)); // as near, found later: the first stands
        f.Target("You", new Vector3(0f, 0f, playerDistance), tag: "Player");
        f.Step();
        Assert.Equal(expected, d.FindNearestEnemy()!.entity.name);
    }

    [Fact]
    public void NoOpponentFindsNone()
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero);
        f.Step();
        Assert.Null(d.FindNearestEnemy());
    }
}
