using System.Collections;
using Skidfire.Engine.Tests.Core;

namespace Skidfire.Engine.Tests;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> events = new();

        public IEnumerator WaitOneSecond()
        {
            yield return new WaitForSeconds(1f);
            events.Add($"resumed frame={Time.frameCount} time={Time.time:F4}");
        }

        public IEnumerator Outer()
        {
            events.Add("outer start");
            yield return Inner();
            events.Add("outer end");
        }

        private IEnumerator Inner()
        {
            yield return WaitForFixedUpdate.Instance;
            events.Add("inner after physics");
        }

        public IEnumerator BumpTarget()
        {
            while (true) { events.Add("bump"); yield return new WaitForSeconds(0.1f); }
        }

        public bool gate;

        public IEnumerator Gated()
        {
            yield return new WaitUntil(() => gate);
            events.Add("gate open");
        }
    }

    private static (TestHost, Waiter) Fixture()
    {
        var t = new TestHost();
        Waiter w = null!;
        t.Load(_ => w = new Entity("w").AddComponent<Waiter>());
        return (t, w);
    }

    [Fact]
    public void OneSecondWaitResumesOnTheFirstFrameAtOrAfterOneSecond()
    {
        var (t, w) = Fixture();
        using var _ = t;
        // Frames at 60 Hz with physics at 50 Hz: started at time 0, so frame 60 is exactly at 1 s.
        w.StartRoutine(w.WaitOneSecond());
        t.Step(59);
        Assert.Empty(w.events);
        t.Step();
        Assert.Equal("resumed frame=60 time=1.0000", Assert.Single(w.events));
        Assert.Equal(50, t.Host.Clock.fixedStepCount);
    }

    [Fact]
    public void NestedRoutinesAndPhysicsStepWaits()
    {
        var (t, w) = Fixture();
        using var _ = t;
        w.StartRoutine(w.Outer());
        Assert.Equal(new[] { "outer start" }, w.events);
        t.Step(); // 1/60 s: no physics step yet
        Assert.Single(w.events);
        t.Step(); // 2/60 s: the first physics step runs in this frame
        Assert.Equal(new[] { "outer start", "inner after physics", "outer end" }, w.events);
    }

    [Fact]
    public void StopByNameStopsEveryInstanceAndOldHandlesNeverStopNewerRoutines()
    {
        var (t, w) = Fixture();
        using var _ = t;
        var first = w.StartRoutine(w.BumpTarget());
        w.StartRoutine(w.BumpTarget());
        Assert.Equal(2, t.Host.RunningRoutineCount);
        w.StopRoutine("BumpTarget");
        Assert.Equal(0, t.Host.RunningRoutineCount);
        Assert.False(first.IsRunning);

        var fresh = w.StartRoutine(w.Gated()); // may reuse the pooled routine of `first`
        w.StopRoutine(first);
        Assert.True(fresh.IsRunning);
        w.gate = true;
        t.Step(2);
        Assert.Contains("gate open", w.events);
    }

    [Fact]
    public void OneBodyRunsUnderEachNameItIsGivenAndStopsByThatName()
    {
        var (t, w) = Fixture();
        using var _ = t;
        var chase = w.StartRoutine("Chase", w.BumpTarget());
        var ram = w.StartRoutine("Ram", w.BumpTarget());
        Assert.Equal(("Chase", "Ram"), (chase.Name, ram.Name));
        w.StopRoutine("BumpTarget");                  // the method's own name is not what it runs under
        Assert.Equal(2, t.Host.RunningRoutineCount);
        w.StopRoutine("Chase");
        Assert.False(chase.IsRunning);
        Assert.True(ram.IsRunning);

        w.entity.SetActive(false);
        Assert.False(w.StartRoutine("Ram", w.BumpTarget()).IsValid);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("\"Ram\"") && m.Contains("inactive"));
    }

    [Fact]
    public void StartingOnAnInactiveEntityLogsAnErrorAndGivesNoHandle()
    {
        var (t, w) = Fixture();
        using var _ = t;
        w.entity.SetActive(false);
        var h = w.StartRoutine(w.BumpTarget());
        Assert.False(h.IsValid);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("BumpTarget") && m.Contains("inactive"));
    }

    [Fact]
    public void DelayedCallsByNameRunOnceRepeatAndCancel()
    {
        using var t = new TestHost();
        Probe p = null!;
        t.Load(_ => p = new Entity("p").AddComponent<Probe>());
        p.Invoke(nameof(Probe.Ping), 0.5f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        t.Host.RunFor(0.48f); // 29 frames: just short of 0.5 s
        Assert.Equal(0, p.calls);
        t.Host.RunFor(0.02f);
        Assert.Equal(1, p.calls);
        Assert.False(p.IsInvoking());

        p.InvokeRepeating(nameof(Probe.Ping), 0f, 0.25f);
        t.Host.RunFor(1.01f);
        int repeated = p.calls - 1;
        Assert.InRange(repeated, 4, 5);
        p.CancelInvoke(nameof(Probe.Ping));
        t.Host.RunFor(1f);
        Assert.Equal(repeated + 1, p.calls);

        p.Invoke("NoSuchMethod", 0f);
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("NoSuchMethod"));
    }

    /// <summary>A delayed call's delegate is kept for the next call; once its target has gone with
    /// its scene, the cache must not keep the target (and so the whole old scene) alive.</summary>
    [Fact]
    public void ADelayedCallThatRanDoesNotKeepItsTargetAliveOnceItsSceneIsGone()
    {
        using var t = new TestHost();
        var target = InvokedOnceInAScene(t);

        t.Load(static _ => new Entity("next"), "Next");
        t.Host.RunFor(0.1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(target.TryGetTarget(out _), "the old scene's component is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Probe> InvokedOnceInAScene(TestHost t)
    {
        var scene = t.Load(static _ => new Entity("p").AddComponent<Probe>());
        var p = scene.GetRootEntities()[0].GetComponent<Probe>()!;
        p.Invoke(nameof(Probe.Ping), 0.1f);
        t.Host.RunFor(0.2f);
        Assert.Equal(1, p.calls);
        return new WeakReference<Probe>(p);
    }
}
