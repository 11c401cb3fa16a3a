using Skidfire.Desktop.Input;
using Skidfire.Desktop.Services;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Services;
using InputApi = Skidfire.Engine.Input.Input;

namespace Skidfire.Desktop.Tests.Input;

[Collection("Raylib")]
public sealed class DesktopWiringTests : IDisposable
{
    private readonly string dir = TestFolder.NewPath("wiring");
    private readonly GameHost host;

    public DesktopWiringTests()
    {
        host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });
    }

    public void Dispose()
    {
        host.Dispose();
        TestFolder.Delete(dir);
    }

    [Fact]
    public void AttachedLayersBecomeTheHostsInputAndCaptureAndLetGoOnDispose()
    {
        var input = new DesktopInput();
        var capture = new WindowScreenCapture();
        input.Attach(host);
        capture.Attach(host);
        Assert.Same(input, InputState.For(host).source);
        Assert.Same(capture, host.GetService<IScreenCapture>());

        // No window in this process: polling the devices reports nothing and keeps the last screen size.
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        Assert.Equal(0, InputApi.touchCount);
        Assert.False(InputApi.gamepadConnected);
        Assert.True(InputApi.hasFocus);
        Assert.Equal(1920, Screen.width);

        Directory.CreateDirectory(dir);
        Assert.True(ScreenCapture.CaptureScreenshot(Path.Combine(dir, "shot.png")));
        Assert.False(ScreenCapture.CaptureScreenshot(Path.Combine(dir, "missing", "shot.png")));
        Assert.Contains(host.LogCapture!.Messages(LogLevel.Warning), m => m.Contains("the folder does not exist"));

        input.Dispose();
        capture.Dispose();
        Assert.Null(InputState.For(host).source);
        Assert.IsType<HeadlessScreenCapture>(host.GetService<IScreenCapture>());
    }

    [Fact]
    public void KeysPressedFromTheCommandLineStillReachTheGameWhileTheAutopilotDrives()
    {
        var devices = new DesktopInput();
        devices.PressAt([(2, KeyCode.Escape), (3, KeyCode.DownArrow)]);
        // The window attaches the devices first and the autopilot's hands over them.
        devices.Attach(host);
        using var autoplay = new AutoplayInput(Skidfire.Game.AI.Difficulty.Normal, devices);
        autoplay.Attach(host);
        Assert.Same(autoplay, InputState.For(host).source);

        var pressed = new List<(int frame, KeyCode key)>();
        for (int frame = 1; frame <= 4; frame++)
        {
            host.Step(1f / 60f);
            foreach (var key in new[] { KeyCode.Escape, KeyCode.DownArrow })
                if (InputApi.GetKeyDown(key)) pressed.Add((frame, key));
        }
        Assert.Equal([(2, KeyCode.Escape), (3, KeyCode.DownArrow)], pressed);
        devices.Dispose();
    }
}
