/*
 * Checks where a sequence puts its tweens, intervals and callbacks on its timeline. Each case
 * fills a sequence through a factory of named tweens; the theory plays it in short frames while
 * the fixture logs starts and ends, then compares the log with the case's table. Two further tests
 * cover the order of events that fall within one frame, and the refusal of placements once a
 * sequence or tween has started.
 */
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class SequencePlacementTests
{
    /// <summary>
    /// Also the tolerance: an event due at 0.7 may be logged from 0.7 up to 0.705, give or take
    /// 1e-4.
    /// </summary>
    private const float Frame = 0.005f;

    /// <summary>One placement case: how to fill the sequence, and the start and end of each named tween.</summary>
    public sealed record Case(string Name, Action<Sequence, Func<string, float, Tween>> Build, (string tween, float start, float end)[] Expected, float Duration)
    {
        /// <summary>
        /// Shows the case's name instead of the record's generated text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected starts come after the tween's own delay and are game times, so they include a delay
    /// on the sequence. Duration does not include that delay.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("append places at the end, join at the previous start, delays move both",
            (s, t) =>
            {
                for (int i = 0; i < 3; i++)
                {
                    // For i = 1 the end is 0.4, so fade1 starts at 0.4 + 0.3 = 0.7. drop1 joins
                    // that delayed start and adds its own delay: 0.7 + 0.3 = 1.0, which moves the
                    // end to 1.4.
                    s.Append(t("fade" + i, 0.4f).SetDelay(0.3f * i));
                    s.Join(t("drop" + i, 0.4f).SetDelay(0.3f * i));
                }
            },
            [("fade0", 0f, 0.4f), ("drop0", 0f, 0.4f), ("fade1", 0.7f, 1.1f), ("drop1", 1.0f, 1.4f), ("fade2", 2.0f, 2.4f), ("drop2", 2.6f, 3.0f)],
            3.0f),
        new Case("a chain of delayed joins starts each from the one before",
            (s, t) =>
            {
                s.Append(t("alpha", 0.5f)).Join(t("move", 0.5f)).Join(t("scale", 0.5f));
                // Delays add up along the chain: 0.5 + 0.1 = 0.6, then 0.7, then 0.8. The last one
                // ends at 1.3, where the next append begins.
                s.Append(t("alpha1", 0.5f).SetDelay(0.1f)).Join(t("move1", 0.5f).SetDelay(0.1f)).Join(t("scale1", 0.5f).SetDelay(0.1f));
                s.Append(t("alpha2", 0.5f).SetDelay(0.2f)).Join(t("move2", 0.5f).SetDelay(0.2f)).Join(t("scale2", 0.5f).SetDelay(0.2f));
            },
            [("alpha", 0f, 0.5f), ("move", 0f, 0.5f), ("scale", 0f, 0.5f),
             ("alpha1", 0.6f, 1.1f), ("move1", 0.7f, 1.2f), ("scale1", 0.8f, 1.3f),
             ("alpha2", 1.5f, 2.0f), ("move2", 1.7f, 2.2f), ("scale2", 1.9f, 2.4f)],
            2.4f),
        new Case("an interval prepended to an empty sequence delays everything after it",
            (s, t) =>
            {
                s.PrependInterval(0.15f);
                // shrink starts at 0.55 + 0.18 = 0.73 and lasts 0.42, so it ends at 1.15 together
                // with fly and does not lengthen the sequence.
                s.Append(t("burst", 0.4f)).Append(t("fly", 0.6f)).Join(t("spin", 0.6f)).Join(t("shrink", 0.42f).SetDelay(0.18f));
            },
            [("burst", 0.15f, 0.55f), ("fly", 0.55f, 1.15f), ("spin", 0.55f, 1.15f), ("shrink", 0.73f, 1.15f)],
            1.15f),
        new Case("an interval prepended later shifts what is already placed",
            (s, t) =>
            {
                s.Append(t("a", 0.5f));
                // Moves a from 0 to 0.3 and the end from 0.5 to 0.8; the next append and join must
                // use the shifted times.
                s.PrependInterval(0.3f);
                s.Append(t("b", 0.2f)).Join(t("c", 0.1f));
            },
            [("a", 0.3f, 0.8f), ("b", 0.8f, 1.0f), ("c", 0.8f, 0.9f)],
            1.0f),
        new Case("join on an empty sequence starts at zero; appended intervals leave join alone",
            (s, t) =>
            {
                s.Join(t("a", 0.3f)).Join(t("b", 0.5f));
                s.AppendInterval(0.5f);
                s.Append(t("c", 0.2f));
                s.AppendInterval(0.25f);
                // Joins the start of c at 1.0, not the end of the interval. The trailing interval
                // still counts towards the duration: 1.2 + 0.25 = 1.45.
                s.Join(t("d", 0.1f));
            },
            [("a", 0f, 0.3f), ("b", 0f, 0.5f), ("c", 1.0f, 1.2f), ("d", 1.0f, 1.1f)],
            1.45f),
        new Case("insert places at a time; a later join follows the inserted tween",
            (s, t) =>
            {
                s.Append(t("a", 1f));
                // The join counts from the inserted start, not from a: 0.25 + 0.5 = 0.75.
                s.Insert(0.25f, t("b", 0.5f)).Join(t("c", 0.25f).SetDelay(0.5f));
            },
            [("a", 0f, 1f), ("b", 0.25f, 0.75f), ("c", 0.75f, 1.0f)],
            1.0f),
        new Case("a joined tween follows the callback placed before it",
            (s, t) =>
            {
                s.AppendCallback(() => { }).Join(t("tab1", 0.3f));
                // The second callback sits at the end of tab1, 0.3, and tab2 joins it there; the
                // sequence's delay then shifts both tabs by 0.1 in game time.
                s.AppendCallback(() => { }).Join(t("tab2", 0.3f));
                s.SetDelay(0.1f);
            },
            [("tab1", 0.1f, 0.4f), ("tab2", 0.4f, 0.7f)],
            0.6f),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TweensStartAndEndWhereTheyWerePlaced(Case c)
    {
        using var f = new TweenFixture(Frame);
        var s = Tween.Sequence();
        // Each tween gets its own value, and marks its start with ">" and its end with "<". TimeOf
        // insists on a single entry, so a callback that ran twice fails the test.
        c.Build(s, (name, d) =>
        {
            float v = 0f;
            return Tween.To(() => v, x => v = x, 1f, d).OnStart(f.Mark(name + ">")).OnComplete(f.Mark(name + "<"));
        });
        Assert.Equal(c.Duration, s.Duration, 4);

        // The extra 0.3 seconds let the sequence finish after its last tween.
        f.Run(c.Expected.Max(e => e.end) + 0.3f);

        foreach (var (tween, start, end) in c.Expected)
        {
            AssertAt(start, f.TimeOf(tween + ">"), tween + " start");
            AssertAt(end, f.TimeOf(tween + "<"), tween + " end");
        }
        Assert.False(s.IsActive);
    }

    // Events land on the first frame at or after their time.
    private static void AssertAt(float expected, float actual, string what)
        => Assert.True(actual >= expected - 1e-4f && actual < expected + Frame + 1e-4f, $"{what}: expected {expected}, was {actual}");

    [Fact]
    public void CallbacksAndCompletionsRunInTimelineOrderEvenWithinOneLongFrame()
    {
        using var f = new TweenFixture();
        // Lets the one-second step below count in full, so that the whole 0.4 second timeline
        // falls into one frame.
        f.host.Clock.maximumDeltaTime = 1f;
        var order = new List<string>();
        float v = 0f;
        var s = Tween.Sequence();
        s.Append(Tween.To(() => v, x => v = x, 1f, 0.2f).OnComplete(() => order.Add("first done")));
        s.AppendCallback(() => order.Add("callback at 0.2"));
        s.Append(Tween.To(() => v, x => v = x, 2f, 0.2f).OnStart(() => order.Add("second start")).OnComplete(() => order.Add("second done")));
        // Added last but due first, so time decides before the order of placement. The three
        // events at 0.2 follow the order in which they were placed.
        s.InsertCallback(0.1f, () => order.Add("callback at 0.1"));
        s.OnComplete(() => order.Add("sequence done"));

        f.host.Step(0f);  // the sequence's first frame
        f.host.Step(1f);

        Assert.Equal(["callback at 0.1", "first done", "callback at 0.2", "second start", "second done", "sequence done"], order);
        // Both tweens write v, so 2 shows that the second wrote last.
        Assert.Equal(2f, v);
    }

    [Fact]
    public void AStartedSequenceOrAStartedTweenRefusesNewPlacements()
    {
        using var f = new TweenFixture();
        float v = 0f;
        var s = Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 1f));
        var old = Tween.To(() => v, x => v = x, 5f, 1f);
        // One frame starts both the sequence and the loose tween.
        f.host.Step(1f / 60f);

        // Had this been accepted, the duration would be 1.1.
        s.Append(Tween.To(() => v, x => v = x, 9f, 0.1f));
        Assert.Equal(1f, s.Duration);
        // A tween already playing on its own is turned away, which leaves the new sequence empty,
        // and a warning is logged.
        var s2 = Tween.Sequence().Append(old);
        Assert.Equal(0f, s2.Duration);
        Assert.Contains(f.host.LogCapture!.Messages(LogLevel.Warning), m => m.Contains("already started"));
    }
}
