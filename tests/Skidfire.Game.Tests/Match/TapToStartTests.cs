using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.Match;

public class TapToStartTests
{
    private static TapToStart Overlay() => SceneObject.FindObjectOfType<TapToStart>()!;

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(24)]
    public void LoopsEndOnTheirExactValuesWhateverTheFrameRate(int hz)
    {
        using var f = new MatchFixture();
        var tap = Overlay();
        var prompt = tap.tapToStartText!;
        var finger = tap.fingerGestureImage!;
        var fingerRect = finger.GetComponent<RectTransform>()!;
        float x0 = fingerRect.anchoredPosition.X;
        double t = 1.0 / 60; // the fixture's first frame ran the start step
        var samples = new List<(double time, float prompt, float fingerAlpha, Vector3 scale, float x)>();
        for (int i = 0; i < hz * 8; i++)
        {
            f.Host.Step(1.0 / hz);
            t += 1.0 / hz;
            samples.Add((t, prompt.color.a, finger.color.a, finger.transform.localScale, fingerRect.anchoredPosition.X));
        }
        Assert.Contains(samples, s => s.prompt == 1f);                 // the fade lands on exactly 1
        Assert.Contains(samples, s => s.fingerAlpha == 1f && s.scale == tap.fingerOriginalScale);
        Assert.Contains(samples, s => s.x == x0 + tap.moveDistance);   // swipe legs land exactly
        Assert.Contains(samples, s => s.x == x0 - tap.moveDistance);
        Assert.All(samples, s => Assert.InRange(s.prompt, 0f, 1f));
        // A cycle (tap, four legs, fade-out, pause) starts every 3.5 s: the finger reappears on that beat.
        // Each of its seven steps ends on the frame that reaches its time, so a slow frame rate stretches it
        // by up to a frame a step.
        var starts = samples.Where((s, i) => i > 0 && samples[i - 1].fingerAlpha == 0f && s.fingerAlpha > 0f).Select(s => s.time).ToList();
        Assert.True(starts.Count >= 1, "the finger never came back");
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 3.5 - 1.0 / hz, 3.5 + 8.0 / hz);
        var firstGone = samples.First(s => s.fingerAlpha == 0f && s.time > 1.0).time;
        Assert.InRange(starts[0] - firstGone, 0.5 - 1.0 / hz, 0.5 + 2.0 / hz);   // the pause
        // The prompt is fully shown after one fade duration, not before.
        Assert.All(samples.Where(s => s.time < tap.fadeDuration - 0.5 / hz), s => Assert.True(s.prompt < 1f));
    }

    [Fact]
    public void StopResetsTheFingerAndHidesTheOverlay()
    {
        using var f = new MatchFixture();
        var tap = Overlay();
        f.RunFor(1.3f);
        f.StartButton.Click();
        var finger = tap.fingerGestureImage!;
        Assert.Equal(Vector2.Zero, finger.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal(0f, finger.color.a);
        Assert.Equal(tap.fingerOriginalScale, finger.transform.localScale);
        Assert.False(tap.entity.activeSelf);
        Assert.Contains("TapToStartCanvas disabled", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void WithoutThePromptNothingRuns()
    {
        using var f = new MatchFixture();
        var e = new Entity("Bare Overlay");
        var bare = e.AddComponent<TapToStart>();
        f.Step(5);
        Assert.False(bare.enabled);
        Assert.Contains("TapToStartText not assigned in TapToStart!", f.Log.Messages(LogLevel.Error));
    }
}
