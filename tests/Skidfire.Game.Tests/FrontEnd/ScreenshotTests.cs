using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Services;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class ScreenshotTests
{
    /// <summary>Writes a stand-in file for every capture, or fails every one when told to.</summary>
    private sealed class FileCapture : IScreenCapture
    {
        public readonly List<string> paths = new();
        public readonly List<float> timeScales = new();
        public bool fail;
        /// <summary>Takes the request but never writes the file, as a window does when the PNG cannot be written.</summary>
        public bool acceptButLose;

        public bool Capture(string path)
        {
            paths.Add(path);
            timeScales.Add(Time.timeScale);
            if (fail) return false;
            if (acceptButLose) return true;
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            return true;
        }
    }

    private static readonly DateTime Noon = new(2026, 12, 23, 12, 34, 56, DateTimeKind.Local);

    private static (FlowHost f, ScriptedInput input, FileCapture capture, ScreenshotTaker taker) Setup()
    {
        var f = new FlowHost();
        var input = new ScriptedInput();
        InputState.For(f.Host).source = input;
        var capture = new FileCapture();
        f.Host.SetService<IScreenCapture>(capture);
        LocalClock.Of(f.Host).Pin(Noon);
        ScreenshotTaker taker = null!;
        f.Register("Shot", _ => taker = new Entity("Debug Keys").AddComponent<ScreenshotTaker>());
        f.Load("Shot");
        f.Step();
        return (f, input, capture, taker);
    }

    [Fact]
    public void HoldingSTakesOneShotWithTheGameFrozenAndLeavesTimeScaleOne()
    {
        var (f, input, capture, taker) = Setup();
        using var _ = f;
        Time.timeScale = 0.5f;
        input.HoldKey(KeyCode.S);
        f.Step();
        Assert.True(taker.isTakingScreenshot);
        Assert.Equal(0f, Time.timeScale);
        f.RunFor(1f);
        input.ReleaseKey(KeyCode.S);
        f.Step();

        string expected = Path.Combine(f.DataDir, "Screenshot", "Screenshot_2026-12-23_12-34-56.png");
        Assert.Equal(new[] { expected }, capture.paths);
        Assert.Equal(0f, capture.timeScales[0]);
        Assert.True(File.Exists(expected));
        Assert.Contains("Screenshot saved to: " + expected, f.Log.Messages(LogLevel.Info));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(taker.isTakingScreenshot);
    }

    [Fact]
    public void APressDuringACaptureIsIgnoredAndALaterOneTakesAnother()
    {
        var (f, input, capture, _) = Setup();
        using var _f = f;
        input.PressKey(KeyCode.S);
        f.Step(3);
        input.PressKey(KeyCode.S);   // 0.05 s in: still settling
        f.RunFor(1f);
        Assert.Single(capture.paths);
        input.PressKey(KeyCode.S);
        f.RunFor(1f);
        Assert.Equal(2, capture.paths.Count);
        // The clock stood still: the second shot of the same second gets a name of its own.
        Assert.EndsWith("Screenshot_2026-12-23_12-34-56_2.png", capture.paths[1]);
    }

    [Fact]
    public void TheShotIsTakenAfterThreeTenthsOfRealTime()
    {
        var (f, input, capture, _) = Setup();
        using var _f = f;
        input.PressKey(KeyCode.S);
        f.Step();
        float started = Time.realtimeSinceStartup;
        Assert.True(f.RunUntil(() => capture.paths.Count == 1, 1f));
        Assert.InRange(Time.realtimeSinceStartup - started, 0.3f - 1e-3f, 0.3f + 1.5f / 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedCaptureIsAnErrorAndTheGameRunsOn(bool refusedAtOnce)
    {
        var (f, input, capture, taker) = Setup();
        using var _f = f;
        capture.fail = refusedAtOnce;
        capture.acceptButLose = !refusedAtOnce;
        input.PressKey(KeyCode.S);
        f.RunFor(1f);
        Assert.Single(capture.paths);
        Assert.Contains(f.Errors, m => m.StartsWith("Screenshot could not be saved to: "));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Info), m => m.StartsWith("Screenshot saved to: "));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(taker.isTakingScreenshot);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsAnErrorAndTheGameRunsOn()
    {
        var (f, input, capture, taker) = Setup();
        using var _f = f;
        Directory.CreateDirectory(f.DataDir);
        File.WriteAllText(Path.Combine(f.DataDir, "Screenshot"), "a file where the folder should be");
        input.PressKey(KeyCode.S);
        f.RunFor(1f);
        Assert.Empty(capture.paths);
        Assert.Contains(f.Errors, m => m.StartsWith("Screenshot not taken: the folder /Screenshot/ could not be created"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(taker.isTakingScreenshot);

        // Once the way is clear the key works again.
        File.Delete(Path.Combine(f.DataDir, "Screenshot"));
        input.PressKey(KeyCode.S);
        f.RunFor(1f);
        Assert.Single(capture.paths);
    }

    [Fact]
    public void SwitchingTheTakerOffMidCaptureUnfreezesTheGame()
    {
        var (f, input, _, taker) = Setup();
        using var _f = f;
        input.PressKey(KeyCode.S);
        f.Step();
        Assert.Equal(0f, Time.timeScale);
        taker.entity.SetActive(false);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(taker.isTakingScreenshot);
    }
}
