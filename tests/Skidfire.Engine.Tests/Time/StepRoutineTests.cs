/*
 * Drives step routines, where a component's delegate is called again for each stage and returns
 * true to go on or false to end. The nested component logs the stage and time of its calls and
 * asks for a half-second wait between them. The tests start it by name on a host with 0.1 second
 * frames, then compare that log, the handle and the host's running count with what should be left.
 */
using Skidfire.Engine.Tests.Core;

namespace Skidfire.Engine.Tests;

public class StepRoutineTests
{
    /// <summary>"Ping now, wait half a second, ping again": the shape of most match timers.</summary>
    private sealed class Timer : Component
    {
        /// <summary>
        /// Room for the 50 pings of the measured loop; Clear keeps the capacity, so logging does
        /// not grow the list and spoil the allocation count.
        /// </summary>
        public readonly List<(int stage, float at)> pings = new(256);
        public readonly WaitForSeconds half = new(0.5f);
        /// <summary>
        /// Made once, since passing the method itself at each start could create a new delegate and
        /// break the zero-allocation check.
        /// </summary>
        public readonly Func<StepRoutine, bool> steps;
        public bool restartOnSecond;

        public Timer() { steps = Ping; }

        private bool Ping(StepRoutine run)
        {
            pings.Add((run.stage, Time.time));
            if (run.stage == 1 && restartOnSecond)
            {
                // Cleared before the restart so that the new run passes stage 1 normally.
                // StartSteps runs the new stage 0 before it returns, and the false returned
                // afterwards must end the old run, not the new one.
                restartOnSecond = false;
                StopRoutine("timer");
                StartSteps("timer", steps);       // takes this very object from the pool again
                return false;
            }
            if (run.stage == 2) return false;
            run.count++;
            run.Wait(half);
            return true;
        }
    }

    private static (TestHost, Timer) Fixture()
    {
        var t = new TestHost(frameSeconds: 0.1f);
        Timer timer = null!;
        t.Load(_ => timer = new Entity("timer").AddComponent<Timer>());
        return (t, timer);
    }

    [Fact]
    public void ItRunsOneStepAtTheStartAndOneAfterEachWaitCountingItsStagesAndEnds()
    {
        var (t, timer) = Fixture();
        using var _ = t;
        var handle = timer.StartSteps("timer", timer.steps);
        Assert.True(handle.IsRunning);
        Assert.Equal("timer", handle.Name);
        // 12 frames make 1.2 seconds, enough for two waits of 0.5.
        t.Step(12);
        Assert.Equal(new[] { 0, 1, 2 }, timer.pings.Select(p => p.stage));
        Assert.Equal(0.5f, timer.pings[1].at - timer.pings[0].at, 3);
        Assert.Equal(0.5f, timer.pings[2].at - timer.pings[1].at, 3);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, t.Host.RunningRoutineCount);
    }

    [Fact]
    public void RestartsMakeNothingAndARoutineThatRestartsItselfBeginsAgainFromItsFirstStage()
    {
        var (t, timer) = Fixture();
        using var _ = t;
        // A full run first, so that the pool already holds a routine object when the counting
        // begins.
        timer.StartSteps("timer", timer.steps);
        t.Step(12);
        timer.pings.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            var h = timer.StartSteps("timer", timer.steps);
            timer.StopRoutine(h);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        timer.pings.Clear();
        timer.restartOnSecond = true;
        timer.StartSteps("timer", timer.steps);
        // The restart comes at 0.5 seconds and the new run needs 1.0 more, so 2.0 seconds cover
        // both.
        t.Step(20);
        // 0, 1 (stops itself and starts afresh, which runs its stage 0 at once), then 1 and 2 of the new run.
        Assert.Equal(new[] { 0, 1, 0, 1, 2 }, timer.pings.Select(p => p.stage));
        Assert.Equal(0, t.Host.RunningRoutineCount);
    }
}
