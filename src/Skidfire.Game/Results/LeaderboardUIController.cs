/*
 * Drives two ladder panels through one cycle: Awake records their full scale and deactivates them,
 * ShowLeaderboard grows them from a tenth of unit scale, and HideLeaderboard shrinks them and
 * deactivates them once the shrink has ended. The two button handlers call ShowLeaderboard and
 * then, unless the manager is already animating, ask it to scroll to a new rank. The manager's
 * OnFakeLeaderboardScaleDownComplete event leads back here and starts the timed close, whose
 * handle stays in autoCloseRoutine so that a new opening can cancel it.
 */
using System.Collections;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Results;

/// <summary>
/// Opens and closes the ladder's two panels with a scale pop, tells the ladder when it is shown or
/// hidden, and closes the panels by itself a little while after the ladder has finished.
/// </summary>
public sealed class LeaderboardUIController : Component
{
    public LeaderboardManager? leaderboardManager;
    public Entity? leaderboardPanel;
    public Entity? secondLeaderboardPanel;
    public Button? increaseRankButton;
    public Button? decreaseRankButton;
    public float autoCloseDelay = 3f;
    public float scaleDuration = 0.5f;
    public Ease scaleUpEase = Ease.InOutQuad;
    public Ease scaleDownEase = Ease.InOutQuad;
    public RoutineHandle autoCloseRoutine;
    public Vector3 leaderboardPanelOriginalScale;
    public Vector3 secondLeaderboardPanelOriginalScale;

    private RectTransform? firstRect, secondRect;
    /// <summary>
    /// Remembers the manager whose event was joined, so OnDestroy leaves that same one even if the
    /// public field has been reassigned since.
    /// </summary>
    private LeaderboardManager? subscribedTo;

    private static readonly Vector3 Closed = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// The scales have to be read here, before Open writes Closed into localScale; a later reading
    /// could take 0.1 or a half-finished tween for the full size. A missing panel leaves its rect
    /// null, which also keeps it out of showing and hiding.
    /// </summary>
    protected override void Awake()
    {
        if (leaderboardPanel.IsAlive())
        {
            firstRect = leaderboardPanel.GetComponent<RectTransform>();
            leaderboardPanelOriginalScale = leaderboardPanel.transform.localScale;
            leaderboardPanel.SetActive(false);
            Log.Info("Leaderboard panel original scale: {0}", leaderboardPanelOriginalScale);
        }
        if (secondLeaderboardPanel.IsAlive())
        {
            secondRect = secondLeaderboardPanel.GetComponent<RectTransform>();
            secondLeaderboardPanelOriginalScale = secondLeaderboardPanel.transform.localScale;
            secondLeaderboardPanel.SetActive(false);
            Log.Info("Second leaderboard panel original scale: {0}", secondLeaderboardPanelOriginalScale);
        }
    }

    protected override void Start()
    {
        if (increaseRankButton.IsAlive()) increaseRankButton.onClick.AddListener(OnIncreaseButtonClicked);
        if (decreaseRankButton.IsAlive()) decreaseRankButton.onClick.AddListener(OnDecreaseButtonClicked);
        if (leaderboardManager.IsAlive())
        {
            leaderboardManager.OnFakeLeaderboardScaleDownComplete += StartAutoCloseRoutine;
            subscribedTo = leaderboardManager;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.OnFakeLeaderboardScaleDownComplete -= StartAutoCloseRoutine;
        subscribedTo = null;
        // The closing sequence carries this component as its target, so this stops it and its
        // completion callback no longer runs.
        Tween.Kill(this);
    }

    public void ShowLeaderboard()
    {
        // A close still waiting from an earlier run would otherwise shut the panels that are being
        // opened now.
        if (autoCloseRoutine.IsValid) StopRoutine(autoCloseRoutine);
        autoCloseRoutine = default;
        if (leaderboardPanel.IsAlive() && firstRect.IsAlive())
        {
            Open(leaderboardPanel, leaderboardPanelOriginalScale);
            Log.Info("First panel scaling up at {0}, target scale: {1}, ease: {2}", Time.time, leaderboardPanelOriginalScale, scaleUpEase);
        }
        if (secondLeaderboardPanel.IsAlive() && secondRect.IsAlive())
        {
            Open(secondLeaderboardPanel, secondLeaderboardPanelOriginalScale);
            Log.Info("Second panel scaling up at {0}, target scale: {1}, ease: {2}", Time.time, secondLeaderboardPanelOriginalScale, scaleUpEase);
        }
        if (leaderboardManager.IsAlive())
        {
            leaderboardManager.OnLeaderboardActivated();
            Log.Info("Leaderboard activated at {0}", Time.time);
        }
    }

    public void HideLeaderboard()
    {
        var seq = Tween.Sequence().SetTarget(this);
        if (leaderboardPanel.IsAlive() && firstRect.IsAlive())
        {
            // Stops a scale-up that may still be running, so that two tweens do not write the same
            // localScale.
            leaderboardPanel.transform.KillTweens();
            seq.Join(leaderboardPanel.transform.TweenScale(Closed, scaleDuration).SetEase(scaleDownEase));
            Log.Info("First panel scaling down at {0}, ease: {1}", Time.time, scaleDownEase);
        }
        if (secondLeaderboardPanel.IsAlive() && secondRect.IsAlive())
        {
            secondLeaderboardPanel.transform.KillTweens();
            seq.Join(secondLeaderboardPanel.transform.TweenScale(Closed, scaleDuration).SetEase(scaleDownEase));
            Log.Info("Second panel scaling down at {0}, ease: {1}", Time.time, scaleDownEase);
        }
        // The panels stay active until both joined tweens are done, or the shrink would not be
        // seen. Liveness is tested again because scaleDuration passes between the request and this
        // callback.
        seq.OnComplete(() =>
        {
            if (leaderboardPanel.IsAlive()) leaderboardPanel.SetActive(false);
            if (secondLeaderboardPanel.IsAlive()) secondLeaderboardPanel.SetActive(false);
            if (leaderboardManager.IsAlive()) leaderboardManager.OnLeaderboardDeactivated();
            Log.Info("Panels hidden at {0}", Time.time);
        });
        seq.Play();
    }

    public void OnIncreaseButtonClicked()
    {
        ShowLeaderboard();
        // A smaller number is a better rank: from rank 50 with a change of 10 the target is 40.
        // While a scroll is running the press only reopens the panels.
        if (leaderboardManager.IsAlive() && !leaderboardManager.isAnimating)
            leaderboardManager.StartScrollAnimation(leaderboardManager.currentRank - leaderboardManager.rankChangeAmount, false);
    }

    public void OnDecreaseButtonClicked()
    {
        ShowLeaderboard();
        if (leaderboardManager.IsAlive() && !leaderboardManager.isAnimating)
            leaderboardManager.StartScrollAnimation(leaderboardManager.currentRank + leaderboardManager.rankChangeAmount, true);
    }

    public void StartAutoCloseRoutine()
    {
        if (autoCloseRoutine.IsValid) StopRoutine(autoCloseRoutine);
        // Another finish event restarts the wait instead of adding a second one. With the defaults
        // the panels are inactive about 3.5 seconds after the last event: 3 of waiting and 0.5 of
        // shrinking.
        autoCloseRoutine = entity.activeInHierarchy ? StartRoutine(AutoCloseAfterDelay()) : default;
    }

    public IEnumerator AutoCloseAfterDelay()
    {
        yield return new WaitForSeconds(autoCloseDelay);
        HideLeaderboard();
    }

    private void Open(Entity panel, Vector3 scale)
    {
        panel.SetActive(true);
        // The start size is set before the new tween is created, so the pop begins at 0.1 even if
        // the panel was already open at full size.
        panel.transform.localScale = Closed;
        panel.transform.KillTweens();
        panel.transform.TweenScale(scale, scaleDuration).SetEase(scaleUpEase);
    }
}
