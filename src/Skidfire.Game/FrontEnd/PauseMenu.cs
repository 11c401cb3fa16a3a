using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Bindings;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The pause menu, for the whole run: Resume, Options, Restart match, Garage, Quit. The pause key
/// opens and closes it, and the window losing focus (another window in front, minimised) opens it;
/// it stays open until the player resumes. While it is open game time and unscaled time stand
/// still and the player's actions read idle.
/// </summary>
public sealed class PauseMenu : Component
{
    public static PauseMenu? Instance
    {
        get => HostSingleton<PauseMenu>.Instance;
        private set => HostSingleton<PauseMenu>.Instance = value;
    }

    public Entity? pausePanel;
    /// <summary>Shown only in the arena (there is a match to restart, and a garage to go to).</summary>
    public Entity? restartButton;
    public Entity? garageButton;

    public bool isPaused { get; private set; }

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Destroy(entity);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(entity);
        if (!pausePanel.IsAlive()) Log.Error("The pause menu has no panel; the game can pause but shows no menu");
        else pausePanel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            if (isPaused) SetPaused(false);
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (Input.focusChanged && !Input.hasFocus && !isPaused)
        {
            Log.Info("The window lost focus; the game is paused");
            Pause();
            return;
        }
        if (Controls.Current.Pressed(GameAction.Pause) && Settings.OptionsScreen.Instance is not { isOpen: true })
        {
            if (isPaused) Resume();
            else Pause();
        }
    }

    public void Pause()
    {
        if (isPaused) return;
        SetPaused(true);
        bool inArena = GameHost.RequireCurrent().ActiveScene?.name == SceneRouter.Arena;
        if (restartButton.IsAlive()) restartButton.SetActive(inArena);
        if (garageButton.IsAlive()) garageButton.SetActive(inArena);
        if (pausePanel.IsAlive()) pausePanel.SetActive(true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        if (pausePanel.IsAlive()) pausePanel.SetActive(false);
        SetPaused(false);
    }

    public void OpenOptions()
    {
        ButtonSoundPlayer.Play();
        var options = Settings.OptionsScreen.Instance;
        if (options.IsAlive()) options.Open();
        else Log.Warning("There is no options screen to open");
    }

    public void RestartMatch() => LeaveFor(SceneRouter.Arena);

    public void OpenGarage() => LeaveFor(SceneRouter.Garage);

    public void Quit()
    {
        Log.Info("Quit from the pause menu");
        GameHost.RequireCurrent().RequestQuit();
    }

    private void LeaveFor(string scene)
    {
        Resume();
        ButtonSoundPlayer.Instance?.PlayButtonSound();
        SceneRouter.Load(scene);
    }

    private void SetPaused(bool paused)
    {
        var host = GameHost.RequireCurrent();
        isPaused = paused;
        host.Clock.paused = paused;
        Controls.For(host).suspended = paused;
        // A press held when the menu opened must not click whatever ends up under the pointer.
        UiSystem.For(host).PointerCancel();
    }
}
