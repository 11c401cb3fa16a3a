using System.Collections;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The one loading screen, kept for the whole run. Every scene change goes through it: the canvas
/// covers the screen, the bar fills over a fixed time while the scene loads in the background, the
/// new scene is let in only once it is ready and the bar is full, its lighting is applied again, the
/// canvas lifts after a short pause and the banner advert is asked for.
/// </summary>
public sealed class LoadingScreenManager : Component
{
    public static LoadingScreenManager? Instance => HostSingleton<LoadingScreenManager>.Instance;

    public Entity? loadingCanvas;
    public Image? foregroundImage;
    public Text? loadingText;
    public float animationDuration = 2f;
    public float startLeft = 581.61f;
    public float endLeft = 0.1699866f;
    public float postActivationDelay = 0.75f;

    public SceneLoadOperation? asyncOperation { get; private set; }
    public float currentProgress { get; private set; }

    /// <summary>Loads in flight (a second request during a load runs alongside the first).</summary>
    public int activeLoads { get; private set; }


    protected override void Awake()
    {
        if (!HostSingleton.Claim(this)) return;
        DontDestroyOnLoad(entity);

        if (loadingCanvas.IsAlive())
        {
            loadingCanvas.SetActive(false);
            Log.Info("LoadingCanvas initialized: Activate(false)");
        }
        else
        {
            Log.Error("LoadingCanvas not assigned in LoadingScreenManager!");
        }

        if (!foregroundImage.IsAlive())
        {
            Log.Error("ForegroundImage not assigned in LoadingScreenManager!");
            return;
        }
        var fill = foregroundImage.rectTransform;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        SetLeft(fill, startLeft);
        Log.Info("Foreground initialized: Left={0}, Right={1}, anchorMin={2}, anchorMax={3}",
            fill.offsetMin.X, 0f - fill.offsetMax.X, fill.anchorMin, fill.anchorMax);
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    /// <summary>The one way scenes change.</summary>
    public void LoadSceneAsync(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("Scene name is empty!");
            return;
        }
        StartRoutine(LoadSceneRoutine(sceneName));
    }

    private IEnumerator LoadSceneRoutine(string sceneName)
    {
        activeLoads++;
        try
        {
            if (loadingCanvas.IsAlive())
            {
                loadingCanvas.SetActive(true);
                if (foregroundImage.IsAlive())
                {
                    SetLeft(foregroundImage.rectTransform, startLeft);
                    Log.Info("Loading screen shown, Foreground reset: Left={0}", startLeft);
                }
                Log.Info("Loading screen shown: " + sceneName);
            }
            currentProgress = 0f;
            SetText("Loading... 0%");

            var op = SceneManager.LoadSceneAsync(sceneName);
            if (op is null)
            {
                Log.Error("Failed to load scene: " + sceneName);
                if (loadingCanvas.IsAlive()) loadingCanvas.SetActive(false);
                yield break;
            }
            asyncOperation = op;
            op.allowSceneActivation = false;

            // The bar runs on time, not on the load's own progress, so every change looks the same; on
            // real time, so a full-window advert that stops the game's clock does not stall it.
            float elapsed = 0f;
            while (elapsed < animationDuration)
            {
                elapsed += Time.unscaledDeltaTime;
                float t = Math.Clamp(elapsed / animationDuration, 0f, 1f);
                currentProgress = t * t * (3f - 2f * t);
                if (foregroundImage.IsAlive())
                {
                    float left = startLeft + (endLeft - startLeft) * currentProgress;
                    SetLeft(foregroundImage.rectTransform, left);
                    Log.Info("Foreground updated: Left={0}, progress={1}, elapsed={2}", left, currentProgress, elapsed);
                }
                SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading... {0:F0}%", currentProgress * 100f));
                yield return null;
            }

            currentProgress = 1f;
            if (foregroundImage.IsAlive())
            {
                SetLeft(foregroundImage.rectTransform, endLeft);
                Log.Info("Foreground complete: Left={0}", endLeft);
            }
            SetText("Loading... 100%");

            while (op.progress < 0.9f)
            {
                Log.Info("Waiting for scene to be ready: progress={0}", op.progress);
                yield return null;
            }

            // The next scene comes in once a full-window advert is closed: a match must not begin
            // paused under one (nor could its replay, which has no advert to close, follow it).
            while (AdOverlay.Instance is { isShowingFullScreen: true }) yield return null;

            op.allowSceneActivation = true;
            Log.Info("Scene activation allowed: " + sceneName);

            while (!op.isDone)
            {
                Log.Info("Waiting for scene to activate: progress={0}", op.progress);
                yield return null;
            }

            var managers = FindObjectsOfType<LoadingScreenManager>(includeInactive: true);
            foreach (var other in managers)
            {
                if (other == this) continue;
                Log.Info("Destroying duplicate LoadingScreenManager in scene: " + sceneName);
                Destroy(other.entity);
            }

            SceneLighting.Reapply();

            yield return new WaitForSecondsRealtime(postActivationDelay);

            if (loadingCanvas.IsAlive())
            {
                loadingCanvas.SetActive(false);
                Log.Info("Loading screen hidden after scene activated and delay: " + sceneName);
            }

            var ads = FindObjectOfType<AdManager>();
            if (ads.IsAlive())
            {
                ads.ShowBannerAd();
                Log.Info("Called AdManager.ShowBannerAd for scene: " + sceneName);
            }
            else
            {
                Log.Warning("AdManager not found when trying to show banner ad");
            }
        }
        finally
        {
            activeLoads--;
        }
    }

    private void SetText(string text)
    {
        if (loadingText.IsAlive()) loadingText.text = text;
    }

    // Only the left edge moves; the right edge stays where the layout put it.
    private static void SetLeft(RectTransform fill, float left)
    {
        var min = fill.offsetMin;
        fill.offsetMin = new Vector2(left, min.Y);
    }
}
