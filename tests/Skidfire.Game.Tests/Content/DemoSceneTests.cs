using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;

namespace Skidfire.Game.Tests.Content;

public sealed class DemoSceneTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1, DataDirectory = Path.GetTempPath(), CaptureLog = true });

    public void Dispose() => host.Dispose();

    private Entity Root(string name) => host.ActiveScene!.GetRootEntities().Single(e => e.name == name);

    [Fact]
    public void The_demo_scene_loads_with_a_camera_behind_and_above_looking_forward()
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
    public void The_spinning_box_turns_right_about_up_with_game_time()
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
