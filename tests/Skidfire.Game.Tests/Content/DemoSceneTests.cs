using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;

namespace Skidfire.Game.Tests.Content;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TestFolder folder = new("demo");
    private readonly GameHost host;

    public DemoSceneTests() { host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path, CaptureLog = true }); }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private Entity Root(string name) => host.ActiveScene!.GetRootEntities().Single(e => e.name == name);

    [Fact]
    public void TheDemoSceneLoadsWithACameraBehindAndAboveLookingForward()
    {
        GameScenes.RegisterAll(host);
        Assert.NotNull(host.LoadScene(DemoScene.Name));
        host.Step(1 / 60f);

        var camera = host.ActiveScene!.GetRootEntities().Single(e => e.CompareTag(GameTags.MainCamera));
        Assert.True(camera.transform.position.Y > 2f);
        Assert.True(camera.transform.position.Z < Root("Spinner").transform.position.Z);
        Assert.True(camera.transform.forward.Z > 0.5f, $"camera looks along {camera.transform.forward}");
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheSpinningBoxTurnsRightAboutUpWithGameTime()
    {
        GameScenes.RegisterAll(host);
        host.LoadScene(DemoScene.Name);
        host.RunFor(1f);

        var spinner = Root("Spinner").transform;
        // 90 degrees a second: after one second forward has turned to the right (+x).
        Assert.True(Vector3.Distance(Mathx.Right, spinner.forward) < 0.05f, $"forward is {spinner.forward}");
        Assert.Equal(Root("Red").transform.rotation, Quaternion.Identity);
    }
}
