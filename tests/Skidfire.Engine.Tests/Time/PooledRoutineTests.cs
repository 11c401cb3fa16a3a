using Skidfire.Engine.Tests.Core;

namespace Skidfire.Engine.Tests;

public class PooledRoutineTests
{
    private sealed class Host : Component { }

    /// <summary>Counts down a number of frames; may stop itself partway, as a chase whose step ends its own pursuit.</summary>
    private sealed class Countdown : PooledRoutine
    {
        public int left;
        public int steps;
        public Host? owner;
        public bool stopSelfAt;
        public RoutineHandle handle;

        protected override bool Step()
        {
            steps++;
            if (stopSelfAt && left == 1) owner!.StopRoutine(handle);
            return --left > 0;
        }

        protected override void Clear() { owner = null; stopSelfAt = false; }
    }

    private static (TestHost, Host) Fixture()
    {
        var t = new TestHost();
        Host h = null!;
        t.Load(_ => h = new Entity("h").AddComponent<Host>());
        return (t, h);
    }

    private static Countdown Start(RoutinePool<Countdown> pool, Host h, int frames, bool stopSelf = false)
    {
        var run = pool.Take();
        run.left = frames;
        run.steps = 0;
        run.owner = h;
        run.stopSelfAt = stopSelf;
        run.handle = h.StartRoutine("count", run);
        return run;
    }

    [Fact]
    public void ARunThatEndsIsStoppedOrCannotStartGoesBackToItsPoolOnceAndServesTheNextStart()
    {
        var (t, h) = Fixture();
        using var _ = t;
        var pool = new RoutinePool<Countdown>(1);

        var first = Start(pool, h, 3);
        Assert.Equal(0, pool.IdleCount);
        t.Step(2);
        Assert.Equal(3, first.steps);                 // one step at the start, one each frame
        Assert.Equal(1, pool.IdleCount);              // it ended and went back by itself
        t.Step(3);
        Assert.Equal(3, first.steps);                 // and the runner left it alone

        var second = Start(pool, h, 100);
        Assert.Same(first, second);                   // no new object for the next start
        t.Step();
        h.StopRoutine(second.handle);
        Assert.Equal(1, pool.IdleCount);
        h.StopRoutine(second.handle);                 // stopping twice gives nothing back twice
        Assert.Equal(1, pool.IdleCount);

        var self = Start(pool, h, 2, stopSelf: true);
        t.Step(3);
        Assert.Equal(2, self.steps);
        Assert.Equal(1, pool.IdleCount);              // stopped from inside its own step: back once

        h.entity.SetActive(false);
        Start(pool, h, 5);                            // an inactive owner runs nothing...
        Assert.Equal(1, pool.IdleCount);              // ...and the object is not lost
    }

    [Fact]
    public void APoolGrowsOnlyWhenEveryObjectIsOut()
    {
        var (t, h) = Fixture();
        using var _ = t;
        var pool = new RoutinePool<Countdown>(2);
        var a = Start(pool, h, 10);
        var b = Start(pool, h, 10);
        var c = Start(pool, h, 10);
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        Assert.NotSame(a, c);
        t.Step(12);
        Assert.Equal(3, pool.IdleCount);
        Assert.All(new[] { a, b, c }, r => Assert.Equal(10, r.steps));
    }
}
