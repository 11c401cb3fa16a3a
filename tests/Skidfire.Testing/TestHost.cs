using Skidfire.Engine;
using Skidfire.Engine.Hosting;

namespace Skidfire.Testing;

/// <summary>A headless host on a temporary data folder with the log captured.</summary>
public sealed class TestHost : IDisposable
{
    public readonly GameHost Host;
    public readonly string DataDir;

    public TestHost(int seed = 1, float frameSeconds = 1f / 60f)
    {
        DataDir = TestFolder.NewPath("test");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = DataDir, CaptureLog = true, FrameSeconds = frameSeconds });
    }

    public LogCapture Log => Host.LogCapture!;

    /// <summary>Registers and loads a scene built by the given action.</summary>
    public Scene Load(Action<Scene> build, string name = "Fixture")
    {
        Host.RegisterScene(name, build);
        return Host.LoadScene(name)!;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(DataDir);
    }
}
