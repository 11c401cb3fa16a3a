using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Tweening;

namespace Skidfire.Bench;

/// <summary>
/// 1,000 tweens running at once (moves, scales, full turns, values and sequences, looping), then the
/// same number with short tweens ending and being replaced every frame: cost per frame and bytes
/// allocated per frame after warm-up.
/// </summary>
public static class TweenBench
{
    private const int TweenCount = 1000;
    private const int WarmUpFrames = 2000;
    private const int MeasuredFrames = 6000;

    public static void Run()
    {
        Console.WriteLine("tweens: " + TweenCount + " running, " + MeasuredFrames + " frames of 1/60 s after " + WarmUpFrames + " warm-up frames");
        Measure("looping", SetUpLooping);
        Measure("replaced", SetUpReplaced);
    }

    private static void Measure(string name, Action<GameHost, Transform[]> setUp)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 7 });
        var transforms = new Transform[TweenCount];
        for (int i = 0; i < transforms.Length; i++) transforms[i] = new Entity("T" + i).transform;
        setUp(host, transforms);

        for (int i = 0; i < WarmUpFrames; i++) host.Step(1f / 60f);
        var runner = TweenRunner.For(host);
        int active = runner.ActiveCount;

        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) host.Step(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        // The host's frame without tweens, to take out of the figure.
        using var empty = new GameHost(new GameHostOptions { Seed = 7 });
        for (int i = 0; i < WarmUpFrames; i++) empty.Step(1f / 60f);
        var swEmpty = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) empty.Step(1f / 60f);
        swEmpty.Stop();

        double perFrameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        double emptyUs = swEmpty.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        Console.WriteLine($"  {name,-9} {active,5} top-level tweens: {perFrameUs,8:F1} us/frame (empty frame {emptyUs:F1} us), {(double)bytes / MeasuredFrames:F1} bytes allocated/frame");
    }

    // Endless tweens of every kind; every tenth slot is a small looping sequence of three tweens.
    private static void SetUpLooping(GameHost host, Transform[] ts)
    {
        var values = new float[ts.Length];
        for (int i = 0; i < ts.Length; i++)
        {
            var t = ts[i];
            float d = 0.5f + (i % 7) * 0.1f;
            int slot = i;
            switch (i % 10)
            {
                case 0:
                    Tween.Sequence()
                        .Append(t.TweenScale(1.2f, d * 0.5f))
                        .Append(t.TweenScale(1f, d * 0.5f).SetEase(Ease.OutBounce))
                        .Join(t.TweenLocalRotate(new Vector3(0, 0, 360), d, RotateMode.FastBeyond360))
                        .SetLoops(-1);
                    break;
                case 1: case 2: t.TweenMove(new Vector3(i, 1, 0), d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad); break;
                case 3: case 4: t.TweenScale(new Vector3(2, 2, 2), d).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 5: case 6: t.TweenLocalRotate(new Vector3(0, 360, 0), d, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                case 7: t.TweenRotate(new Vector3(0, 90, 0), d).SetLoops(-1, LoopType.Yoyo); break;
                default: Tween.To(() => values[slot], v => values[slot] = v, 1f, d).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            }
        }
    }

    // Short tweens that end all the time; each completion starts a new one from the pool. Up to all of
    // them can end in the same frame, before that frame's dead tweens go back to the pool: reserve.
    private static void SetUpReplaced(GameHost host, Transform[] ts)
    {
        TweenRunner.For(host).Reserve(2 * ts.Length);
        for (int i = 0; i < ts.Length; i++) new Replacer(ts[i], 0.1f + (i % 13) * 0.05f).Next();
    }

    private sealed class Replacer
    {
        private readonly Transform transform;
        private readonly float duration;
        private readonly Action next;
        private int n;

        public Replacer(Transform transform, float duration)
        {
            this.transform = transform;
            this.duration = duration;
            next = Next;
        }

        public void Next()
        {
            n++;
            transform.TweenLocalMove(new Vector3(n % 5, 0, 0), duration).SetEase(Ease.OutQuad).OnComplete(next);
        }
    }
}
