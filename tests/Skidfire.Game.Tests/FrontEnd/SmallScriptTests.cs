using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class SmallScriptTests
{
    [Fact]
    public void TheFrameCounterCapsAtSixtyStartsHighAndSettles()
    {
        using var f = new FlowHost();
        Text label = null!;
        f.Register("Counter", _ =>
        {
            var canvas = new Entity("Canvas");
            canvas.AddComponent<Canvas>();
            label = new Entity("FPS Text", canvas.transform).AddComponent<Text>();
            new Entity("FPS").AddComponent<FPS>(c => c.fpsText = label);
        });
        f.Load("Counter");
        f.Step();
        Assert.Equal(60, FrameRate.targetFrameRate);
        Assert.False(FrameRate.vSync);
        Assert.Equal("600 FPS", label.text);   // the smoothed frame time starts at 0

        // It closes in on the frame time from below, so a steady 60 reads 61 for as long as the
        // rounding up sees the last sliver of difference; what matters is that it stops moving.
        f.Step(60);
        string settled = label.text;
        Assert.Contains(settled, new[] { "60 FPS", "61 FPS" });
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            Assert.Equal(settled, label.text);
        }
    }

    [Fact]
    public void TheGamesFrameCounterIsOnScreenOnlyWithTheFrameTimeOverlay()
    {
        using var f = new FlowHost();
        GameScenes.RegisterAll(f.Host);
        f.Load(StartScene.Name);
        f.Step(3);
        var counter = Assert.Single(SceneObject.FindObjectsOfType<FPS>(includeInactive: true));
        var canvas = counter.counterRoot!;
        var label = counter.fpsText!;
        Assert.False(canvas.activeSelf);

        FrameCounterSwitch.For(f.Host).visible = true;
        f.Step(2);
        Assert.True(canvas.activeInHierarchy);
        Assert.EndsWith(" FPS", label.text);
        // Lower right, clear of the scoreboard and the clock along the top.
        Assert.Equal(new Vector2(1, 0), label.rectTransform.anchorMin);

        FrameCounterSwitch.For(f.Host).visible = false;
        f.Step();
        Assert.False(canvas.activeSelf);
    }

    private static (FlowHost f, Text label, RecordingUrlLauncher browser) LinkLabel(string markup)
    {
        var f = new FlowHost();
        var browser = new RecordingUrlLauncher();
        f.Host.SetService<IUrlLauncher>(browser);
        Text label = null!;
        f.Register("Links", _ =>
        {
            var canvas = new Entity("Canvas");
            canvas.AddComponent<Canvas>();
            var e = new Entity("Body", canvas.transform);
            e.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(1600, 200));
            label = e.AddComponent<Text>(t => { t.text = markup; t.fontSize = 40; });
            e.AddComponent<LinkOpener>();
        });
        f.Load("Links");
        f.Step();
        return (f, label, browser);
    }

    /// <summary>The screen point over the middle of the label's first link.</summary>
    private static Vector2 OverLink(Text label)
    {
        var r = label.rectTransform.screenRect;
        for (float x = r.x; x < r.x + r.width; x += 4)
            for (float y = r.y; y < r.y + r.height; y += 4)
                if (label.FindLinkAt(new Vector2(x, y)) is not null) return new Vector2(x + 8, y + 8);
        throw new InvalidOperationException("no link on screen");
    }

    [Fact]
    public void TappingAWebLinkOpensItAndTappingBesideItDoesNothing()
    {
        var (f, label, browser) = LinkLabel("Read it at <link=\"" + PrivacyScene.PolicyUrl + "\">our site</link> today.");
        using var _ = f;
        var r = label.rectTransform.screenRect;
        f.TapAt(new Vector2(r.x + 4, r.y + r.height - 4));
        Assert.Empty(browser.Opened);
        f.TapAt(OverLink(label));
        Assert.Equal(new[] { new Uri(PrivacyScene.PolicyUrl) }, browser.Opened);
    }

    [Fact]
    public void ALinkThatIsNotAWebAddressIsRefused()
    {
        var (f, label, browser) = LinkLabel("Run <link=\"file:///etc/passwd\">this</link>.");
        using var _ = f;
        f.TapAt(OverLink(label));
        Assert.Empty(browser.Opened);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.StartsWith("Refused to open \"file:///etc/passwd\""));
    }

    [Fact]
    public void TheScalersPlayTheirFeedbackAndSkipAMissingOne()
    {
        using var f = new FlowHost();
        CubeScaler scaler = null!, bare = null!;
        FeedbackPlayer down = null!, up = null!;
        f.Register("Cubes", _ =>
        {
            var cube = new Entity("Cube");
            down = cube.AddComponent<FeedbackPlayer>(p => p.Add(new ScaleStep { to = new Vector3(0.5f), duration = 0.2f }));
            up = cube.AddComponent<FeedbackPlayer>(p => p.Add(new ScaleStep { to = Vector3.One, duration = 0.2f }));
            scaler = cube.AddComponent<CubeScaler>(c => { c.scaleDownFeedback = down; c.scaleUpFeedback = up; });
            bare = new Entity("Bare").AddComponent<CubeScaler>();
        });
        f.Load("Cubes");
        f.Step();
        scaler.ScaleDown();
        f.RunFor(0.3f);
        Assert.Equal(1, down.PlayCount);
        Assert.Equal(0.5f, scaler.transform.localScale.X, 3);
        scaler.ScaleUp();
        f.RunFor(0.3f);
        Assert.Equal(1f, scaler.transform.localScale.X, 3);
        bare.ScaleDown();
        bare.ScaleUp();
        Assert.Empty(f.Errors);
    }
}
