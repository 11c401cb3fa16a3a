using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Tests.FrontEnd;

/// <summary>
/// A headless host on a temporary data folder (or a given one, for a second run), online, with the
/// log captured, and taps that go through the UI's hit test like a player's finger.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public readonly GameHost Host;
    public readonly string DataDir;
    private readonly bool ownsFolder;

    public FlowHost(string? dataDir = null, float sceneLoadSeconds = 0f)
    {
        ownsFolder = dataDir is null;
        DataDir = dataDir ?? NewFolder();
        Host = new GameHost(new GameHostOptions
        {
            Seed = 1,
            DataDirectory = DataDir,
            CaptureLog = true,
            SceneLoadSeconds = sceneLoadSeconds,
        });
        // The advert networks see a connection, whatever the machine running the tests has.
        NetworkReachability.Of(Host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
    }

    public static string NewFolder() => TestFolder.NewPath("flow");

    public LogCapture Log => Host.LogCapture!;
    public string? Scene => Host.ActiveScene?.name;
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Register(string name, Action<Scene> build) => Host.RegisterScene(name, build);

    public void Load(string name) => Host.LoadScene(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float timeout = 10f) => Host.RunUntil(condition, timeout);

    /// <summary>Presses and releases the pointer over the middle of the named, showing button.</summary>
    public void Tap(string buttonName)
    {
        Host.MakeCurrent();
        var e = SceneObject.Find(buttonName) ?? throw new InvalidOperationException($"no showing entity named \"{buttonName}\"");
        var rect = e.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{buttonName}\" is not a UI element");
        var r = rect.screenRect;
        TapAt(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
    }

    public void TapAt(Vector2 screenPoint)
    {
        var ui = UiSystem.For(Host);
        ui.PointerDown(screenPoint);
        ui.PointerUp(screenPoint);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        Delete(DataDir);
    }

    public static void Delete(string folder)
    {
        TestFolder.Delete(folder);
    }
}
