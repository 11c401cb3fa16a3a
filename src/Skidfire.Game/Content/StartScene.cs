using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;
using Skidfire.Game.Content.FrontEnd;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Content;

/// <summary>
/// The first scene: it holds the router and everything that lives for the whole run (the loading
/// screen, the click-sound player with the debug keys, the advert controller and the reminders).
/// Nothing routes back here.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const string FrontEndName = "Front End";

    public static void Build(Scene scene)
    {
        new Entity("Lighting").AddComponent<SceneLighting>(l => l.ambientLight = Palette.DaylightAmbient);

        // What shows for the one frame before the loading screen covers it.
        var splash = UiKit.Canvas("Splash Canvas");
        var backdrop = new Entity("Backdrop");
        UiKit.Stretch(backdrop, splash.transform);
        backdrop.AddComponent<Image>(i => i.color = Palette.PanelSolid);

        LoadingCanvas.Build();

        BuildFrontEnd();

        var ads = new Entity("Adverts");
        ads.AddComponent<AdManager>();
        ads.AddComponent<GameReminderNotifications>();
        // The banner strip and full-window adverts draw above every scene.
        new Entity("Ad Overlay").AddComponent<AdOverlay>();

        new Entity("Initial Load").AddComponent<InitialLoad>();
    }

    /// <summary>The click-sound player, with the debug keys and the frame counter riding along on its entity.</summary>
    public static ButtonSoundPlayer BuildFrontEnd()
    {
        var frontEnd = new Entity(FrontEndName);
        var source = frontEnd.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.bus = AudioBus.Interface; });
        var player = frontEnd.AddComponent<ButtonSoundPlayer>(p =>
        {
            p.audioSource = source;
            p.buttonSound = SoundBank.Click;
        });
        // Children of the click-sound player's entity go with it across scene loads.
        var music = new Entity("Music", frontEnd.transform);
        AudioSource MusicSource() => music.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.bus = AudioBus.Music; s.loop = true; });
        var (a, b) = (MusicSource(), MusicSource());
        music.AddComponent<MusicPlayer>(m => { m.first = a; m.second = b; });
        var debug = new Entity("Debug Keys", frontEnd.transform);
        debug.AddComponent<ScreenshotTaker>();
        debug.AddComponent<MenuKeys>();
        PauseCanvas.Build(frontEnd.transform);
        OptionsCanvas.Build(frontEnd.transform);
        var counterCanvas = UiKit.Canvas("FPS Canvas", LoadingCanvas.SortOrder + 1);
        counterCanvas.transform.SetParent(debug.transform, false);
        var counter = UiKit.Label("FPS Text", counterCanvas.transform, "", UiKit.SmallSize, TextAnchor.LowerRight);
        counter.rectTransform.anchorMin = counter.rectTransform.anchorMax = new Vector2(1, 0);
        counter.rectTransform.pivot = new Vector2(1, 0);
        counter.rectTransform.sizeDelta = new Vector2(240, 40);
        counter.rectTransform.anchoredPosition = new Vector2(-UiKit.Margin, 110);
        // The counter is kept up to date and drawn only with the frame-time overlay (F3): screenshots
        // show no debug text.
        debug.AddComponent<FPS>(f => { f.fpsText = counter; f.counterRoot = counterCanvas; });
        counterCanvas.SetActive(false);
        return player;
    }
}
