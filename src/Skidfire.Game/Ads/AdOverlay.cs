using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Ads;

/// <summary>
/// Shows what the advert networks put on screen: the banner as a strip along the bottom (a house
/// advert for Skidfire) and full-window adverts as a card with a countdown and a close or skip
/// button. Game time stands still while a full-window advert shows. Survives scene loads.
/// </summary>
public class AdOverlay : Component
{
    public static AdOverlay? Instance => HostSingleton<AdOverlay>.Instance;

    /// <summary>How long an interstitial shows before its close button appears (real seconds).</summary>
    public float interstitialCloseDelay = 1.5f;

    private Entity banner = null!;
    private Text bannerText = null!;
    private Entity card = null!;
    private Text cardTitle = null!;
    private Text countdown = null!;
    private Button closeButton = null!;
    private Text closeLabel = null!;
    private FullScreenAdvert? shown;
    private float shownAt;
    private int shownSeconds = -1;
    private float savedTimeScale = 1f;
    private string? bannerNetwork;

    /// <summary>A full-window advert is on screen (and game time stands still).</summary>
    public bool isShowingFullScreen => shown is not null;

    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
        DontDestroyOnLoad(entity);
        Build();
    }

    protected override void OnDestroy()
    {
        if (!HostSingleton.Release(this)) return;
        if (shown is not null) Time.timeScale = savedTimeScale;
    }

    /// <summary>Above every scene's canvases and the loading screen: an advert the player is shown is on top.</summary>
    public const int SortOrder = Content.FrontEnd.LoadingCanvas.SortOrder + 10;

    private void Build()
    {
        if (entity.GetComponent<RectTransform>() is null) entity.AddComponent<RectTransform>();
        entity.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        var root = transform;

        var strip = UiKit.Panel("Banner", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(0, AdScreen.BannerStripHeight), Palette.PanelSolid, ImageShape.Rect);
        var stripRect = strip.rectTransform;
        stripRect.anchorMin = new Vector2(0, 0);
        stripRect.anchorMax = new Vector2(1, 0);
        stripRect.sizeDelta = new Vector2(0, AdScreen.BannerStripHeight);
        UiKit.Icon("Banner Coin", strip.transform, ImageShape.Coin, Palette.Gold, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(60, 60));
        bannerText = UiKit.Label("Banner Text", strip.transform, "", UiKit.SmallSize, TextAnchor.MiddleCenter, bold: true);
        banner = strip.entity;
        banner.SetActive(false);

        var shade = new Entity("Advert", root);
        UiKit.Stretch(shade, root);
        shade.AddComponent<Image>(i => { i.color = Color.black.WithAlpha(0.75f); i.shape = ImageShape.Rect; });
        var panel = UiKit.Panel("Advert Card", shade.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Vector2(1100, 640), Palette.PanelSolid);
        cardTitle = UiKit.Label("Advert Title", panel.transform, "", UiKit.SmallSize, TextAnchor.UpperCenter, color: Palette.TextSecondary, inset: 32f);
        var pitch = UiKit.Label("Advert Pitch", panel.transform, "SKIDFIRE\n<color=#FFC300>Drive. Drift. Wreck them all.</color>",
            UiKit.NumberSize, TextAnchor.MiddleCenter, bold: true);
        pitch.rectTransform.offsetMin = new Vector2(40, 120);
        countdown = UiKit.Label("Advert Countdown", panel.transform, "", UiKit.BodySize, TextAnchor.LowerLeft, bold: true, inset: 40f);
        closeButton = UiKit.Button("Advert Close", panel.transform, "Close", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40),
            new Vector2(260, 96), Palette.Stop, OnClose);
        closeButton.isBack = true;
        closeLabel = closeButton.GetComponentInChildren<Text>()!;
        // A press on the card itself counts as a click on the advert.
        panel.entity.AddComponent<Button>(b => b.targetGraphic = panel).onClick.AddListener(() => shown?.Click());
        card = shade;
        card.SetActive(false);
    }

    private void OnClose() => shown?.Close();

    protected override void Update()
    {
        var screen = AdScreen.Current;
        var top = screen.topBanner;
        if (top is null) { if (banner.activeSelf) banner.SetActive(false); }
        else
        {
            if (!banner.activeSelf) banner.SetActive(true);
            if (top.network != bannerNetwork)
            {
                bannerNetwork = top.network;
                bannerText.text = "New cars are waiting in the Skidfire garage!   <color=#B8C4D9>" + top.network + "</color>";
            }
        }

        var ad = screen.fullScreen;
        if (ad != shown) Switch(ad);
        if (ad is null) return;
        int seconds = (int)MathF.Ceiling(ad.remainingSeconds);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.text = ad.finished ? "" : (ad.format == AdFormat.Rewarded ? "Reward in " : "") + seconds.ToString(CultureInfo.InvariantCulture);
        }
        bool canClose = ad.format == AdFormat.Rewarded || ad.finished || Time.realtimeSinceStartup - shownAt >= interstitialCloseDelay;
        if (closeButton.entity.activeSelf != canClose) closeButton.entity.SetActive(canClose);
        if (closeLabel.text != ad.closeLabel) closeLabel.text = ad.closeLabel;
    }

    private void Switch(FullScreenAdvert? ad)
    {
        if (shown is null && ad is not null)
        {
            savedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
        }
        else if (shown is not null && ad is null)
        {
            Time.timeScale = savedTimeScale;
        }
        shown = ad;
        shownSeconds = -1;
        card.SetActive(ad is not null);
        if (ad is null) return;
        shownAt = Time.realtimeSinceStartup;
        cardTitle.text = ad.text;
    }
}
