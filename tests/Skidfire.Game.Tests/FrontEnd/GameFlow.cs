using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.FrontEnd;

/// <summary>
/// The whole game, headless, from its start scene, on a fresh data folder (or a given one, for a
/// second run), driven by scripted keys and gamepad buttons only: no pointer.
/// </summary>
internal sealed class GameFlow : IDisposable
{
    public readonly GameHost Host;
    public readonly ScriptedInput Input;
    public readonly string DataDir;
    private readonly bool ownsFolder;

    public GameFlow(string? dataDir = null, int screenWidth = 1920, int screenHeight = 1080, Action<GameHost>? beforeStart = null)
    {
        ownsFolder = dataDir is null;
        DataDir = dataDir ?? TestFolder.NewPath("flow");
        Input = new ScriptedInput(screenWidth, screenHeight);
        Host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = DataDir, CaptureLog = true, InputSource = Input });
        NetworkReachability.Of(Host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        // The window sets the UI's screen size every frame; headless, it is set once here.
        UiSystem.For(Host).screenSize = new System.Numerics.Vector2(screenWidth, screenHeight);
        beforeStart?.Invoke(Host);
        GameScenes.RegisterAll(Host);
        Host.LoadScene(GameScenes.StartScene);
    }

    public LogCapture Log => Host.LogCapture!;
    public string? Scene => Host.ActiveScene?.name;
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public bool RunUntil(Func<bool> condition, float timeout = 10f) => Host.RunUntil(condition, timeout);

    /// <summary>The scene is showing and the loading screen has gone.</summary>
    public bool Settled(string scene)
        => Scene == scene && LoadingScreenManager.Instance is { } m && !m.loadingCanvas!.activeSelf && m.activeLoads == 0;

    public bool WaitFor(string scene) => RunUntil(() => Settled(scene), 8f);

    /// <summary>Presses the key (down one frame, up the next) and lets both frames run.</summary>
    public void Press(KeyCode key)
    {
        Input.PressKey(key);
        Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder) TestFolder.Delete(DataDir);
    }
}
