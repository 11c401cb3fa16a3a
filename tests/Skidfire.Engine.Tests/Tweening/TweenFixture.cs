using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tests.Tweening;

/// <summary>A headless host stepped with a fixed frame, and a log of timed events.</summary>
internal sealed class TweenFixture : IDisposable
{
    public readonly GameHost host;
    public readonly List<(string name, float time)> events = new();
    private readonly float startTime;

    public TweenFixture(float frameSeconds = 1f / 60f)
    {
        host = new GameHost(new GameHostOptions { Seed = 1, CaptureLog = true, FrameSeconds = frameSeconds });
        startTime = host.Clock.time;
    }

    /// <summary>Seconds of game time since the fixture was made.</summary>
    public float Now => host.Clock.time - startTime;

    public Action Mark(string name) => () => events.Add((name, Now));

    public float TimeOf(string name) => events.Single(e => e.name == name).time;

    public void Run(float seconds) => host.RunFor(seconds);

    public Entity NewEntity(string name = "Thing") => new(name);

    public IEnumerable<string> Errors => host.LogCapture!.Messages(LogLevel.Error);

    public void Dispose() => host.Dispose();
}
