using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The arena's match HUD: timer, live scoreboard, coins, side buttons, the start button with its
/// tap-to-start overlay, and the "Killed By" banner.
/// </summary>
public static class ArenaHud
{
    public const string StartButtonName = "Start Button";
    public const string DifficultyButtonName = "Difficulty Button";

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0);
    private static readonly Vector2 TabSize = new(440f, 72f);

    /// <summary>Height of the start button's bottom edge over the window's, at the reference size.</summary>
    private const float StartButtonY = 400f;

    /// <summary>The finger's rest point: right of the player's car, at its height on screen.</summary>
    private static readonly Vector2 FingerPosition = new(300f, 250f);

    /// <summary>Builds the HUD and returns the match controller it wires up.</summary>
    public static GameManager Build()
    {
        var canvas = UiKit.Canvas("HUD Canvas").transform;

        // Timer, top centre; hidden until the match starts.
        var timerPanel = UiKit.Panel("Timer Panel", canvas, TopCentre, TopCentre, new Vector2(0, -UiKit.Margin), new Vector2(240, 112));
        var timerGroup = timerPanel.entity.AddComponent<CanvasGroup>();
        var timerText = UiKit.Label("Timer Text", timerPanel.transform, "180", UiKit.NumberSize, bold: true);

        // Live scoreboard, top left.
        var board = new Entity("Leaderboard");
        var boardRect = UiKit.Place(board, canvas, TopLeft, TopLeft, new Vector2(UiKit.Margin, -UiKit.Margin), new Vector2(TabSize.X, 400));

        // Side elements that slide away at the start.
        var settings = UiKit.Button("Settings Button", canvas, "", TopLeft, TopLeft, new Vector2(UiKit.Margin, -UiKit.Margin), new Vector2(112, 112));
        UiKit.Icon("Gear", settings.transform, ImageShape.Gear, Palette.Text, Centre, Vector2.Zero, new Vector2(64, 64));

        var coins = UiKit.Panel("Coins Display", canvas, TopRight, TopRight, new Vector2(-UiKit.Margin, -UiKit.Margin), new Vector2(300, 96));
        UiKit.Icon("Coin", coins.transform, ImageShape.Coin, Palette.Gold, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(60, 60));
        UiKit.Label("Coins Text", coins.transform, "0", UiKit.NumberSize * 0.75f, TextAnchor.MiddleRight, bold: true, inset: 24f);

        var store = UiKit.Button("Store Button", canvas, "GARAGE", TopRight, TopRight, new Vector2(-UiKit.Margin, -UiKit.Margin - 120), new Vector2(300, 96));

        // The "Killed By" banner in the centre band, above the player's car.
        var killedBy = UiKit.Label("Killed By Text", canvas, "", UiKit.NumberSize, bold: true);
        var killedRect = killedBy.rectTransform;
        killedRect.anchorMin = killedRect.anchorMax = Centre;
        killedRect.sizeDelta = new Vector2(1200, 100);
        killedRect.anchoredPosition = new Vector2(0, 180);
        killedBy.outlineWidth = 3f;
        killedBy.outlineColor = Palette.PanelSolid;
        killedBy.entity.SetActive(false);

        // Start: the button, the pulsing prompt and the finger showing how to steer.
        var overlay = new Entity("TapToStart Canvas");
        UiKit.Stretch(overlay, canvas);
        var prompt = UiKit.Label("Tap To Start Text", overlay.transform, "Tap to start", UiKit.BodySize, bold: true, color: Palette.Text);
        var promptRect = prompt.rectTransform;
        promptRect.anchorMin = promptRect.anchorMax = BottomCentre;
        promptRect.sizeDelta = new Vector2(800, 60);
        promptRect.anchoredPosition = new Vector2(0, StartButtonY + 170);
        prompt.outlineWidth = 2f;
        prompt.outlineColor = Palette.PanelSolid;
        // The finger swipes beside the player's car, which the chase camera holds in the lower middle.
        var arrows = UiKit.Icon("Steer Arrows", overlay.transform, ImageShape.Arrow, Palette.Text.WithAlpha(0.6f), BottomCentre, FingerPosition + new Vector2(0, 100), new Vector2(120, 60));
        var finger = UiKit.Icon("Finger", overlay.transform, ImageShape.Hand, Palette.Text, BottomCentre, FingerPosition, new Vector2(96, 120));

        // The rivals' difficulty, over the prompt and clear of the cars; it goes with the overlay once the match starts.
        var difficulty = UiKit.Button(DifficultyButtonName, overlay.transform, "", BottomCentre, BottomCentre,
            new Vector2(0, StartButtonY + 240), new Vector2(460, 84));
        var difficultyLabel = UiKit.Label(DifficultyButtonName + " Label", difficulty.transform, "", UiKit.BodySize, bold: true);
        difficulty.entity.AddComponent<DifficultyChoice>(c => c.caption = difficultyLabel);

        // Above the car, not on it.
        var start = UiKit.Button(StartButtonName, canvas, "START", BottomCentre, BottomCentre, new Vector2(0, StartButtonY), new Vector2(480, 120),
            Palette.Action, isDefault: true, captionSize: UiKit.NumberSize);

        var tabTemplates = new[] { ScoreTab("Score Tab A", Palette.Accent), ScoreTab("Score Tab B", Palette.Cars[1]) };

        var managers = new Entity("Match");
        var tap = overlay.AddComponent<TapToStart>(t =>
        {
            t.tapToStartText = prompt;
            t.steerArrowImage = arrows;
            t.fingerGestureImage = finger;
        });
        var score = managers.AddComponent<ScoreBoard>(s =>
        {
            s.matchTimerCanvasGroup = timerGroup;
            s.scoreTabTemplates = tabTemplates;
            s.leaderboardParent = boardRect;
            s.killedByText = killedBy;
        });
        var game = managers.AddComponent<GameManager>(g =>
        {
            g.timerText = timerText;
            g.timerCanvasGroup = timerGroup;
            g.settingsButton = settings;
            g.storeButton = store;
            g.coinsDisplayImage = coins.entity;
            g.startButton = start;
        });
        start.onClick.AddListener(() =>
        {
            if (game.IsAlive()) game.StartGame();
            if (tap.IsAlive()) tap.StopTapToStart();
        });
        return game;
    }

    /// <summary>A name tab for the live scoreboard: a dark pill with a coloured badge and the label.</summary>
    private static EntityTemplate ScoreTab(string name, Color accent) => new(name, e =>
    {
        var rt = e.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = TopLeft;
        rt.pivot = TopLeft;
        rt.sizeDelta = TabSize;
        e.AddComponent<Image>(i => { i.color = Palette.Panel; i.shape = ImageShape.RoundedRect; i.cornerRadius = 20f; i.raycastTarget = false; });
        UiKit.Icon("Badge", e.transform, ImageShape.Circle, accent, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(36, 36));
        UiKit.Label("Name", e.transform, "", UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary, inset: 12f);
    });
}
