/*
 * Checks that rotation tweens keep whole turns under FastBeyond360, while the default mode goes
 * the shortest way. The end rotation of a full turn equals its start, so the tests step the host
 * by fixed fractions of the tween and look at the angle on the way.
 */
using System.Numerics;
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class RotationTweenTests
{
    /// <summary>
    /// Turns the right axis and reads its direction in the XY plane. Atan2 gives −180 to 180, so
    /// 270 reads as −90 and whole turns are lost.
    /// </summary>
    private static float AngleAboutZ(Transform t)
    {
        Vector3 right = Vector3.Transform(Mathx.Right, t.localRotation);
        return MathF.Atan2(right.Y, right.X) * Mathx.Rad2Deg;
    }

    [Fact]
    public void AFullTurnGoesAllTheWayRoundAndEndsWhereItBegan()
    {
        using var f = new TweenFixture(0.25f);
        var icon = f.NewEntity("Gear").transform;
        bool completed = false;
        icon.TweenLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnComplete(() => completed = true);

        var seen = new List<float>();
        f.host.Step(0f);
        // Samples before stepping: entry i belongs to i × 0.25 seconds, and the fourth step
        // reaches the end.
        for (int i = 0; i < 4; i++) { seen.Add(AngleAboutZ(icon)); f.host.Step(0.25f); }

        // 0, 90, 180 (either sign), 270 (= -90): a full circle, not the shortest way (which is no turn at all).
        Assert.Equal(0f, seen[0], 2);
        Assert.Equal(90f, seen[1], 2);
        Assert.Equal(180f, MathF.Abs(seen[2]), 2);
        Assert.Equal(-90f, seen[3], 2);
        Assert.True(completed);
        Assert.True(Mathx.Angle(icon.localRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void TheShortestWayToTheSameAnglesDoesNotTurn()
    {
        using var f = new TweenFixture(0.25f);
        var icon = f.NewEntity("Gear").transform;
        icon.TweenLocalRotate(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear);
        f.host.Step(0f);
        f.host.Step(0.25f);
        // Half-way, where a full turn would stand at 180 degrees.
        f.host.Step(0.25f);
        Assert.True(Mathx.Angle(icon.localRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void MoreThanOneTurnIsTurnedInFull()
    {
        using var f = new TweenFixture(0.125f);
        var coin = f.NewEntity("Coin").transform;
        coin.TweenRotate(new Vector3(0, 0, 720), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        f.host.Step(0f);
        // A small step keeps the angle readable; at half time 360 degrees would look like no turn.
        f.host.Step(0.125f); // 90 of 720 degrees
        Assert.Equal(90f, AngleAboutZ(coin), 2);
    }
}
