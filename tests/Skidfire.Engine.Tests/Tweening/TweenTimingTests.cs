/*
 * Checks when tweens start, what values they write over time, and when their callbacks run,
 * including delays, loops, easing, pausing and unscaled time. The tests tween captured variables
 * or transforms, advance the fixture's host by known amounts and compare with values worked out by
 * hand. Many use a linear ease, so that elapsed time maps straight to the value, and some begin
 * with a zero-length step that spends the first frame without moving time.
 */
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void DelayThenStartCallbackThenValuesAlongTheCurve()
    {
        using var f = new TweenFixture(0.1f);
        float v = 3f;
        float startedAt = -1f, valueAtStart = -1f;
        Tween.To(() => v, x => v = x, 5f, 1f).SetEase(Ease.InQuad).SetDelay(0.5f)
            .OnStart(() => { startedAt = f.Now; valueAtStart = v; });
        f.host.Step(0f);
        f.Run(0.4f);
        Assert.Equal(3f, v);
        // Reaches the delay of 0.5 exactly: OnStart runs now, while v still holds 3.
        f.Run(0.1f);
        Assert.Equal(0.5f, startedAt, 4);
        Assert.Equal(3f, valueAtStart);
        f.Run(0.5f); // half-way: InQuad gives a quarter
        // 3 + 0.25 × (5 − 3) = 3.5.
        Assert.Equal(3.5f, v, 3);
        f.Run(0.5f);
        Assert.Equal(5f, v);
    }

    [Fact]
    public void TheStartValueIsTakenWhenTheTweenStarts()
    {
        using var f = new TweenFixture(0.1f);
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        f.host.Step(0.1f);
        v = 8f; // moved by someone else during the delay
        f.Run(0.9f);
        // The start value 8 is read at 0.5 seconds, and half the tween is done at 1.0: 8 + 0.5 × 2
        // = 9. A start read at creation would give 5.
        Assert.Equal(9f, v, 3);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBackWithAStepCallbackPerPass()
    {
        using var f = new TweenFixture(0.25f);
        float v = 0f;
        int steps = 0, completions = 0;
        // Two loops are one pass there and one back, so the tween ends at its start value. The
        // last pass calls the step callback as well as OnComplete.
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        f.host.Step(0f);
        f.Run(1.5f);
        Assert.Equal(0.5f, v, 4);
        Assert.Equal(1, steps);
        f.Run(0.5f);
        Assert.Equal(0f, v, 4);
        Assert.Equal(2, steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnEndlessLoopKeepsRestartingUntilKilled()
    {
        using var f = new TweenFixture(0.25f);
        float v = 0f;
        int completions = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completions++);
        f.host.Step(0f);
        // Ten full passes and half of the eleventh.
        f.Run(10.5f);
        Assert.True(t.IsActive);
        Assert.Equal(0.5f, v, 4);
        // An endless tween has no end of its own, yet Complete still takes it to the end value and
        // calls OnComplete once.
        t.Complete();
        Assert.Equal(1f, v);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ALoopingSequenceRestartsFromTheFirstStartValue()
    {
        using var f = new TweenFixture(0.1f);
        var box = f.NewEntity("Box").transform;
        Tween.Sequence()
            .Append(box.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        f.host.Step(0f);
        f.Run(0.9f);
        // 0.4 of 0.5 seconds into the second tween: 2 + 0.8 × 1 = 2.8.
        Assert.Equal(2.8f, box.localScale.X, 3);
        f.Run(0.2f); // 0.1 s into the second pass
        // The second pass starts again from the scale 1 noted in the first pass: 1 + 0.2 × 1 =
        // 1.2. Starting from the current 3 would give 2.8.
        Assert.Equal(1.2f, box.localScale.X, 3);
        f.Run(1f);
        Assert.Equal(3f, box.localScale.X, 3);
    }

    [Fact]
    public void AnEasedSequenceEndsExactlyOnItsLastValues()
    {
        using var f = new TweenFixture();
        var label = f.NewEntity("Label").transform;
        int done = 0;
        float peak = 0f;
        // OutBack runs past 1 before it settles, so the eased position overshoots the end of the
        // timeline. The label must still finish at exactly 1, with one completion.
        Tween.Sequence()
            .Append(label.TweenScale(1.2f, 0.1f))
            .Append(label.TweenScale(1f, 0.1f))
            .SetEase(Ease.OutBack)
            .OnUpdate(() => peak = MathF.Max(peak, label.localScale.X))
            .OnComplete(() => done++);
        f.Run(0.3f);
        // The peak is sampled once per update, so the true 1.2 may fall between two frames.
        Assert.InRange(peak, 1.15f, 1.2f);
        Assert.Equal(1f, label.localScale.X, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void UnscaledTweensPlayWhileTheGameIsPaused()
    {
        using var f = new TweenFixture(0.1f);
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, x => scaled = x, 1f, 0.5f);
        // Passing true makes this tween ignore the time scale.
        Tween.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUpdate(true);
        f.host.Clock.timeScale = 0f;
        f.Run(0.6f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        f.host.Clock.timeScale = 1f;
        // The scaled tween was held, not dropped, and finishes once time flows again.
        f.Run(0.6f);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void APausedTweenHoldsStillUntilPlayed()
    {
        using var f = new TweenFixture(0.1f);
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).Pause();
        // Twice the tween's length, so time spent paused must not be made up after Play.
        f.Run(2f);
        Assert.Equal(0f, v);
        t.Play();
        f.Run(0.5f);
        Assert.Equal(0.5f, v, 4);
        t.Pause();
        f.Run(1f);
        Assert.Equal(0.5f, v, 4);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsDelay()
    {
        using var f = new TweenFixture(0.1f);
        var times = new List<float>();
        Tween.DelayedCall(0.3f, () => times.Add(f.Now));
        // Runs well past 0.3 seconds to show that the call does not repeat.
        f.Run(1f);
        Assert.Single(times);
        Assert.Equal(0.3f, times[0], 4);
    }
}
