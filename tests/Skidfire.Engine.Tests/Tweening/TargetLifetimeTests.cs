/*
 * Checks what becomes of tweens whose target is destroyed or whose setter throws. The tests let
 * tweens run part of the way, break one, run on, and look at callbacks, handles and the error log.
 * The broken tween must end alone, leaving its neighbours and the sequence around it playing.
 */
using System.Numerics;
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class TargetLifetimeTests
{
    [Fact]
    public void ATweenWhoseTargetWasDestroyedEndsQuietly()
    {
        using var f = new TweenFixture();
        var coin = f.NewEntity("Coin");
        int updates = 0, completions = 0, kills = 0;
        var t = coin.transform.TweenMove(new Vector3(5, 0, 0), 1f)
            .OnUpdate(() => updates++).OnComplete(() => completions++).OnKill(() => kills++);
        f.Run(0.2f);
        SceneObject.Destroy(coin);
        f.host.Step(1f / 60f); // still alive in this frame; destroyed at its end
        // Taken after the frame of the destruction, because the tween may still update in it.
        int before = updates;
        f.Run(1.5f);

        Assert.Equal(before, updates);
        Assert.Equal(0, completions);
        // Unlike Tween.Kill, the loss of the target calls no OnKill.
        Assert.Equal(0, kills);
        Assert.False(t.IsActive);
        Assert.Empty(f.Errors);
        // The runner must let go of the tween too, not just stop updating it.
        Assert.Equal(0, TweenRunner.For(f.host).ActiveCount);
    }

    [Fact]
    public void InsideASequenceADestroyedTargetIsSkippedAndTheRestPlaysOn()
    {
        using var f = new TweenFixture();
        var coin = f.NewEntity("Coin");
        var tab = f.NewEntity("Tab");
        bool arrived = false, callbackRan = false, done = false;
        Tween.Sequence()
            .Append(coin.transform.TweenMove(new Vector3(1, 0, 0), 0.5f).OnComplete(() => arrived = true))
            .Join(tab.transform.TweenScale(2f, 0.5f))
            .AppendCallback(() => callbackRan = true)
            .OnComplete(() => done = true);
        // The coin is a fifth of the way, so its completion cannot have run yet.
        f.Run(0.1f);
        SceneObject.Destroy(coin);
        f.Run(1f);

        Assert.False(arrived);
        Assert.True(callbackRan);
        Assert.True(done);
        Assert.Equal(2f, tab.transform.localScale.X, 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ASetterThatThrowsStopsItsTweenOnly()
    {
        using var f = new TweenFixture();
        float good = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var fine = Tween.To(() => good, v => good = v, 1f, 0.5f);
        f.Run(0.6f);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        // Exactly one error shows that the failing setter is not called again on later frames.
        Assert.Single(f.Errors, m => m.Contains("boom"));
    }
}
