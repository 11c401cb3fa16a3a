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
}
