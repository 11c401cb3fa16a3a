using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Garage;
using Skidfire.Game.Match;
using Skidfire.Game.Replays;
using Skidfire.Game.Results;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The results screen of the arena: a panel with the podium, the kill counts and crown, the coins of
/// the match and the buttons, and beside it the rank ladder that pops up after the kills. Laid out
/// at the 1920×1080 reference between the HUD's top row and the banner's strip, and shrunk to fit
/// when the window is narrower than the pair.
/// </summary>
public static class ResultsCanvas
{
    public const string Name = "ResultsCanvas";
    public const string DoubleCoinsButtonName = "Double Coins Button";
    public const string NoThanksButtonName = "No Thanks Button";
    public const string ContinueButtonName = "Continue Button";
    public const string ReplayButtonName = "Replay Button";

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    // The panel sits between the HUD's top row (down to 144 px from the top) and the banner strip.
    private const float PanelWidth = 1000f, PanelHeight = 770f, PanelBottom = 140f;
    private const float PodiumTabHeight = 86f, PodiumTabWidth = 720f, PodiumAnchorY = 0.745f;
    /// <summary>Height of the kill strip's middle: under the lowest podium tab.</summary>
    private const float KillStripY = 325f;
    private const float LadderWidth = 760f, LadderHeight = 520f, LadderCentreY = 430f, LadderGap = 24f;
    private const float LadderTabWidth = 700f, LadderTabHeight = 100f;
    private const float PairWidth = PanelWidth + LadderGap + LadderWidth;

    /// <summary>Builds the canvas and its results screen; the HUD's coin display is where the coins fly.</summary>
    public static ResultsManager Build(GameManager? game)
    {
        var canvas = UiKit.Canvas(Name, sortOrder: 10).transform;

        var frame = new Entity("Results Frame");
        UiKit.Place(frame, canvas, Centre, Centre, Vector2.Zero, new Vector2(PairWidth, 1080f));
        frame.AddComponent<FitWidth>(f => f.contentWidth = PairWidth);

        // The results panel, on the left of the pair it makes with the ladder.
        var panel = UiKit.Panel("ResultsTab", frame.transform, Centre, Bottom,
            new Vector2((PanelWidth - PairWidth) * 0.5f, PanelBottom - 540f), new Vector2(PanelWidth, PanelHeight));
        panel.raycastTarget = true;
        var p = panel.transform;
        UiKit.Place(UiKit.Label("Results Title", p, "MATCH RESULTS", UiKit.BodySize, bold: true, color: Palette.TextSecondary).entity,
            p, Top, Top, new Vector2(0f, -24f), new Vector2(800f, 60f));

        // Kill counts on a strip of their own, the crown beside the best count.
        var killStats = UiKit.Panel("KillStatsImage", p, Bottom, Centre, new Vector2(0f, KillStripY), new Vector2(820f, 150f),
            Palette.PanelSolid, ImageShape.RoundedRect);
        killStats.raycastTarget = false;
        var currentKills = PlacedLabel("CurrentKillsText", p, "0 KILLS", UiKit.NumberSize, new Vector2(-190f, KillStripY), new Vector2(420f, 110f), Palette.Text);
        var bestKills = PlacedLabel("BestKillsText", p, "BEST: 0", UiKit.BodySize + 8f, new Vector2(230f, KillStripY), new Vector2(340f, 110f), Palette.Gold);
        var crown = UiKit.Icon("CrownImage", p, ImageShape.Crown, Palette.Gold, Bottom, new Vector2(40f, KillStripY), new Vector2(92f, 72f));

        // Coins of this match.
        var coinsEarned = UiKit.Panel("CoinsEarnedImage", p, Bottom, Centre, new Vector2(0f, 185f), new Vector2(380f, 96f),
            Palette.PanelSolid, ImageShape.RoundedRect);
        coinsEarned.raycastTarget = false;
        UiKit.Icon("Coin", coinsEarned.transform, ImageShape.Coin, Palette.Gold, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(64f, 64f));
        var coinsEarnedText = PlacedLabel("CoinsEarnedText", coinsEarned.transform, "0", UiKit.NumberSize, new Vector2(120f, 0f), new Vector2(230f, 90f),
            Palette.Text, new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));

        // Buttons. All three answer Enter; the double-coins button is drawn last, so it wins while it
        // shows. Esc declines, as it closes other screens; where CONTINUE is the only way on (no
        // coins offered, or the reward taken) Esc continues rather than pausing over the results.
        // The double and the decline stand side by side, the pair centred on the panel.
        var noThanks = UiKit.Button(NoThanksButtonName, p, "NO THANKS", Bottom, Centre, new Vector2(240f, 70f), new Vector2(300f, 96f),
            Palette.PanelSolid, isDefault: true, captionSize: UiKit.SmallSize + 4f);
        noThanks.isBack = true;
        var cont = UiKit.Button(ContinueButtonName, p, "CONTINUE", Bottom, Centre, new Vector2(0f, 70f), new Vector2(440f, 96f),
            Palette.Action, isDefault: true, captionSize: UiKit.BodySize);
        cont.isBack = true;
        var doubleCoins = UiKit.Button(DoubleCoinsButtonName, p, "", Bottom, Centre, new Vector2(-160f, 70f), new Vector2(460f, 96f),
            Palette.Action, isDefault: true);
        var d = doubleCoins.transform;
        UiKit.Place(UiKit.Label("Double Caption", d, "DOUBLE", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true).entity,
            d, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(200f, 80f));
        UiKit.Icon("Coin", d, ImageShape.Coin, Palette.Gold, new Vector2(0f, 0.5f), new Vector2(278f, 0f), new Vector2(52f, 52f));
        var doubleCoinsText = PlacedLabel("DoubleCoinsText", d, "0", UiKit.BodySize + 4f, new Vector2(320f, 0f), new Vector2(130f, 80f),
            Palette.Text, new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));

        // The rank ladder pops up beside the panel, so the podium and the kill counts stay in sight
        // while it runs. It lives in the results panel (it shows and hides with it), hidden until it
        // opens, and the flying coins pass over it.
        var ladderRoot = new Entity("Leaderboard");
        UiKit.Place(ladderRoot, p, new Vector2(1f, 0f), Centre, new Vector2(LadderGap + LadderWidth * 0.5f, LadderCentreY), new Vector2(LadderWidth, LadderHeight));
        ladderRoot.AddComponent<DrawOnTop>();
        var ladderPanel = UiKit.Panel("Leaderboard Panel", ladderRoot.transform, Centre, Centre, Vector2.Zero, new Vector2(LadderWidth, LadderHeight),
            Palette.PanelSolid, ImageShape.RoundedRect);
        ladderPanel.raycastTarget = true;
        var column = new Entity("Leaderboard Column");
        var columnRect = UiKit.Place(column, ladderPanel.transform, Centre, Centre, Vector2.Zero, new Vector2(LadderTabWidth, LadderHeight - 40f));
        column.AddComponent<LadderViewport>(v => { v.halfHeight = LadderHeight * 0.5f - 110f; v.fadeBand = 80f; });
        var secondPanel = new Entity("Second Leaderboard Panel");
        var secondRect = UiKit.Place(secondPanel, ladderRoot.transform, Centre, Centre, Vector2.Zero, new Vector2(LadderWidth, LadderHeight));
        PlayerTab(secondPanel.transform);

        var flags = FlagSprite.Defaults();
        var ladder = ladderRoot.AddComponent<LeaderboardManager>(l =>
        {
            l.enemyTabTemplate = LadderTab("Enemy Tab", isPlayer: false, flags);
            l.playerTabTemplate = LadderTab("Player Tab", isPlayer: true, flags);
            l.leaderboardPanel = columnRect;
            l.secondLeaderboardPanel = secondRect;
        });
        ladder.BuildTabPool();
        var ladderUi = canvas.entity.AddComponent<LeaderboardUIController>(u =>
        {
            u.leaderboardManager = ladder;
            u.leaderboardPanel = ladderPanel.entity;
            u.secondLeaderboardPanel = secondPanel;
        });
        ladderRoot.SetActive(false);

        // Where the coins fly: the HUD's coin display, which also counts the doubled coins.
        Text? balance = null;
        Transform? coinIcon = null;
        var coinsDisplay = game.IsAlive() ? game.coinsDisplayImage : null;
        if (coinsDisplay.IsAlive())
        {
            balance = coinsDisplay.GetComponentInChildren<Text>(includeInactive: true);
            foreach (var img in coinsDisplay.GetComponentsInChildren<Image>(includeInactive: true))
                if (img.shape == ImageShape.Coin) { coinIcon = img.transform; break; }
            var label = balance;
            if (coinsDisplay.GetComponent<CoinDisplay>() is null) coinsDisplay.AddComponent<CoinDisplay>(c => c.coinsText = label);
        }

        var results = canvas.entity.AddComponent<ResultsManager>(r =>
        {
            r.resultsTab = panel.entity;
            r.killStatsImage = killStats.entity;
            r.currentKillsText = currentKills;
            r.bestKillsText = bestKills;
            r.crownImage = crown.entity;
            r.coinsEarnedImage = coinsEarned.entity;
            r.coinsEarnedText = coinsEarnedText;
            r.doubleCoinsText = doubleCoinsText;
            r.doubleCoinsButton = doubleCoins.entity;
            r.noThanksButton = noThanks.entity;
            r.continueButton = cont.entity;
            r.leaderboardManager = ladder;
            r.leaderboardUIController = ladderUi;
            r.goldTabTemplate = PodiumTab("Gold Tab", Palette.Gold, "1");
            r.silverTabTemplate = PodiumTab("Silver Tab", Palette.Silver, "2");
            r.bronzeTabTemplate = PodiumTab("Bronze Tab", Palette.Bronze, "3");
            r.initialTabOffset = 50f;
            r.scoreTabSound = ResultsSounds.TabLand;
            r.killStatsImageSound = ResultsSounds.PanelSwoosh;
            r.currentKillsSound = ResultsSounds.KillBell;
            r.bestKillsSound = ResultsSounds.KillBell;
            r.HIGHSCOREsound = ResultsSounds.Fanfare;
            r.burstSound = SoundBank.ConfettiPop;
            r.mergeSound = SoundBank.CoinTick;
            r.coinDisplayText = balance;
            r.coinBurstImage = FlyingCoin();
            r.coinStartTransform = coinsEarned.transform;
            r.coinTargetTransform = coinIcon ?? coinsDisplay?.transform;
            r.burstOffsetRange = 120f;
        });
        doubleCoins.onClick.AddListener(() => { if (results.IsAlive()) results.OnDoubleCoinsClicked(); });
        noThanks.onClick.AddListener(() => { if (results.IsAlive()) results.OnNoThanksClicked(); });
        cont.onClick.AddListener(() => { if (results.IsAlive()) results.OnContinueClicked(); });
        StatsPage.Build(results, p);

        // The match just played, again: top left, opposite the stats button; shown once it is saved
        // and only where there is a window to show it in.
        var topLeft = new Vector2(0f, 1f);
        var replay = UiKit.Button(ReplayButtonName, p, "REPLAY", topLeft, topLeft, new Vector2(28f, -20f), new Vector2(200f, 76f),
            Palette.PanelSolid, captionSize: UiKit.SmallSize + 4f);
        var replayButton = panel.entity.AddComponent<ReplayButton>(b => b.button = replay.entity);
        replay.onClick.AddListener(() => { if (replayButton.IsAlive()) replayButton.OnReplayClicked(); });
        replay.entity.SetActive(false);
        return results;
    }

    private static Text PlacedLabel(string name, Transform parent, string text, float size, Vector2 position, Vector2 box, Color color,
        Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var label = UiKit.Label(name, parent, text, size, alignment, bold: true, color: color);
        UiKit.Place(label.entity, parent, anchor ?? Bottom, pivot ?? Centre, position, box);
        return label;
    }

    /// <summary>A podium tab: medal with the place number, the car's name and its kills. Labels: place, name, kills.</summary>
    private static EntityTemplate PodiumTab(string name, Color medal, string place) => new(name, e =>
    {
        var rt = e.AddComponent<RectTransform>();
        // Low enough that the first tab clears the STATS button in the panel's corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, PodiumAnchorY);
        rt.pivot = Centre;
        rt.sizeDelta = new Vector2(PodiumTabWidth, PodiumTabHeight);
        // The plate is inset a little, so stacked tabs read as separate rows.
        var plate = UiKit.Panel("Plate", e.transform, Centre, Centre, Vector2.Zero, new Vector2(PodiumTabWidth, PodiumTabHeight - 8f),
            Palette.PanelSolid, ImageShape.RoundedRect);
        plate.cornerRadius = 20f;
        plate.raycastTarget = false;
        UiKit.Panel("Stripe", plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(14f, PodiumTabHeight - 8f),
            medal, ImageShape.Rect).raycastTarget = false;
        var badge = UiKit.Icon("Medal", plate.transform, ImageShape.Circle, medal, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(58f, 58f));
        var placeText = UiKit.Label("Place", badge.transform, place, UiKit.SmallSize + 4f, bold: true, color: Palette.PanelSolid);
        placeText.raycastTarget = false;
        var nameText = UiKit.Label("Name", plate.transform, "", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true, color: Palette.Text);
        UiKit.Place(nameText.entity, plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(380f, 70f));
        var killsText = UiKit.Label("Kills", plate.transform, "0", UiKit.BodySize + 8f, TextAnchor.MiddleRight, bold: true, color: medal);
        UiKit.Place(killsText.entity, plate.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(140f, 70f));
        var caption = UiKit.Label("Kills Caption", plate.transform, "KILLS", UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary);
        // Wide enough for the word on one line at the small text size.
        UiKit.Place(caption.entity, plate.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, -2f), new Vector2(122f, 50f));
    });

    /// <summary>A tab of the ladder's column; its first label is the rank, as the ladder reads it back.</summary>
    private static EntityTemplate LadderTab(string name, bool isPlayer, FlagSprite[] flags) => new(name, e =>
    {
        var rt = e.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Centre;
        rt.pivot = Centre;
        rt.sizeDelta = new Vector2(LadderTabWidth, LadderTabHeight);
        var body = new Entity("Body");
        UiKit.Stretch(body, e.transform);
        // Invisible until the viewport has seen where the tab stands (its first frame).
        body.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var plate = UiKit.Panel("Plate", body.transform, Centre, Centre, Vector2.Zero, new Vector2(LadderTabWidth, LadderTabHeight),
            isPlayer ? Palette.Gold : Palette.Panel, ImageShape.RoundedRect);
        plate.cornerRadius = 22f;
        plate.raycastTarget = false;
        var rank = UiKit.Label("Rank", plate.transform, "#0", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true, color: Palette.Gold);
        UiKit.Place(rank.entity, plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(190f, 70f));
        var flag = UiKit.Panel("Flag", plate.transform, new Vector2(0f, 0.5f), Centre, new Vector2(290f, 0f), new Vector2(72f, 48f),
            Color.white, ImageShape.Rect);
        flag.raycastTarget = false;
        var player = UiKit.Label("Name", plate.transform, "", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true, color: Palette.Text);
        UiKit.Place(player.entity, plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(320f, 70f));
        e.AddComponent<TabController>(t =>
        {
            t.rankText = rank;
            t.playerNameText = player;
            t.flagImage = flag;
            t.flagSprites = flags;
            t.isPlayerTab = isPlayer;
        });
    });

    /// <summary>The player's tab on the second panel: bright, with "You", the counting rank and an arrow.</summary>
    private static PlayerTabScaler PlayerTab(Transform parent)
    {
        var e = new Entity("Player Tab");
        UiKit.Place(e, parent, Centre, Centre, Vector2.Zero, new Vector2(LadderTabWidth + 20f, LadderTabHeight + 10f));
        var plate = UiKit.Panel("Plate", e.transform, Centre, Centre, Vector2.Zero, new Vector2(LadderTabWidth + 20f, LadderTabHeight + 10f),
            Palette.Gold, ImageShape.RoundedRect);
        plate.cornerRadius = 24f;
        plate.raycastTarget = false;
        var rank = UiKit.Label("Rank", plate.transform, "#0", UiKit.BodySize + 4f, TextAnchor.MiddleLeft, bold: true, color: Palette.PanelSolid);
        UiKit.Place(rank.entity, plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 80f));
        var you = UiKit.Label("Name", plate.transform, "You", UiKit.BodySize + 4f, TextAnchor.MiddleLeft, bold: true, color: Palette.PanelSolid);
        UiKit.Place(you.entity, plate.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(360f, 0f), new Vector2(200f, 80f));
        var green = UiKit.Icon("Green Arrow", plate.transform, ImageShape.Arrow, Palette.HealthHigh, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(64f, 52f));
        green.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var red = UiKit.Icon("Red Arrow", plate.transform, ImageShape.Arrow, Palette.HealthLow, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(64f, 52f));
        red.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        return e.AddComponent<PlayerTabScaler>(s =>
        {
            s.rankText = rank;
            s.playerNameText = you;
            s.greenArrow = green.entity;
            s.redArrow = red.entity;
        });
    }

    /// <summary>One flying coin of the burst.</summary>
    private static EntityTemplate FlyingCoin() => new("Flying Coin", e =>
    {
        var rt = e.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(80f, 80f);
        e.AddComponent<Image>(i => { i.shape = ImageShape.Coin; i.color = Palette.Gold; i.raycastTarget = false; });
    });
}
