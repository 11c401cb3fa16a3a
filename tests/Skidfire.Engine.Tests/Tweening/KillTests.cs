/*
 * Checks how tweens end early: killed by target, by entity or by handle, or completed from inside
 * their own callbacks. The tests start tweens through a fixture, step its host part of the way,
 * end something and run on, so that a late write or a second callback would show. Captured
 * counters and flags record which callbacks ran. Tween objects are pooled, so a handle must also
 * stay harmless once its object serves another tween.
 */
using System.Numerics;
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class KillTests
{
    /// <summary>
    /// A plain kill leaves the box where it is, at 0.5, without OnComplete; a completing kill moves
    /// it to 2 and calls OnComplete. OnKill runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, 2f, true)]
    public void KillingTheTweensOfATargetStopsThemWithOrWithoutCompleting(bool complete, float expectedX, bool expectCompleted)
    {
        using var f = new TweenFixture(0.25f);
        var box = f.NewEntity("Box").transform;
        int completions = 0, kills = 0;
        box.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        var other = f.NewEntity("Other").transform;
        var untouched = other.TweenLocalMove(new Vector3(0, 4, 0), 1f);
        // The zero-length step gives the tweens their first frame without spending time, so the
        // next step brings the linear move to exactly 0.25 × 2 = 0.5.
        f.host.Step(0f);
        f.host.Step(0.25f);

        Assert.Equal(1, Tween.Kill(box, complete));
        Assert.False(Tween.IsTweening(box));
        Assert.Equal(expectedX, box.localPosition.X, 4);
        // Runs past the planned end to show that the killed tween writes nothing more, while the
        // other target still arrives.
        f.Run(1f);

        Assert.Equal(expectedX, box.localPosition.X, 4);
        Assert.Equal(expectCompleted ? 1 : 0, completions);
        Assert.Equal(1, kills);
        Assert.Equal(4f, other.localPosition.Y, 4);
        Assert.False(untouched.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingATargetInsideASequenceLeavesTheRestOfTheSequencePlaying(bool complete)
    {
        using var f = new TweenFixture(0.25f);
        var coin = f.NewEntity("Coin").transform;
        var label = f.NewEntity("Label").transform;
        bool coinDone = false, sequenceDone = false;
        Tween.Sequence()
            .Append(coin.TweenLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => coinDone = true))
            .Join(label.TweenScale(3f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => sequenceDone = true);
        f.host.Step(0f);
        f.host.Step(0.25f);

        // The kill finds a tween nested in a sequence. Without completing, the coin stays at 0.25
        // of its way, and the sequence still reaches its own end.
        Assert.Equal(1, Tween.Kill(coin, complete));
        f.Run(1f);

        Assert.Equal(complete ? 1f : 0.25f, coin.localPosition.X, 4);
        Assert.Equal(complete, coinDone);
        Assert.Equal(3f, label.localScale.X, 4);
        Assert.True(sequenceDone);
    }

    [Fact]
    public void KillingAnEntityKillsTheTweensOfItsTransformAndComponents()
    {
        using var f = new TweenFixture();
        var e = f.NewEntity("Panel");
        e.transform.TweenScale(2f, 1f);
        float alpha = 0f;
        // Tween.To gets just a getter and a setter, so SetTarget is what ties this tween to the
        // transform and makes the entity's kill count two.
        Tween.To(() => alpha, v => alpha = v, 1f, 1f).SetTarget(e.transform);
        Assert.Equal(2, Tween.Kill(e));
        Assert.False(Tween.IsTweening(e.transform));
    }

    [Fact]
    public void AHandleToAFinishedTweenNeverReachesTheTweenThatReusesItsObject()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        var first = Tween.To(() => a, v => a = v, 1f, 0.1f);
        f.Run(0.2f);
        Assert.False(first.IsActive);

        var second = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(first.core, second.core); // the pool gave the object back
        // The old handle still points at the shared object, yet these calls must do nothing.
        // Otherwise the kill would end the second tween, the delay would hold b back, or the
        // callback would set a to 99.
        first.Kill();
        first.SetDelay(5f).OnComplete(() => a = 99f);
        f.Run(0.5f);

        Assert.True(second.IsActive);
        Assert.Equal(0.5f, b, 2);
        f.Run(0.6f);
        Assert.Equal(1f, b);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void ASequenceThatKillsItselfFromItsOwnCallbackStopsThere()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        // Declared first so that the callback can capture the variable; it is read when the
        // callback runs, after the assignment below.
        Sequence s = default;
        s = Tween.Sequence()
            .AppendCallback(() => log.Add("one"))
            .AppendInterval(0.1f)
            .AppendCallback(() => { log.Add("two"); s.Kill(); })
            .AppendCallback(() => log.Add("three"))
            .OnComplete(() => log.Add("done"));
        f.Run(0.5f);
        Assert.Equal(["one", "two"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void ATweenCompletedFromItsOwnUpdateEndsAtItsEndValue()
    {
        using var f = new TweenFixture();
        float v = 0f;
        int completions = 0;
        Tween t = default;
        // Waits for the first written value, then completes from within the update. The tween
        // lasts 5 seconds and the run 0.1, so reaching 10 can come from Complete alone, and the
        // completion must not be counted twice.
        t = Tween.To(() => v, x => v = x, 10f, 5f).OnUpdate(() => { if (v > 0f) t.Complete(); }).OnComplete(() => completions++);
        f.Run(0.1f);
        Assert.Equal(10f, v);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
    }
}
