using System.Collections;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Results;

/// <summary>
/// The player's own tab on the ladder's second panel: "You", an arrow for the direction of the move,
/// and a rank number that counts to the new rank while the column scrolls behind it.
/// </summary>
public sealed class PlayerTabScaler : Component
{
    public Text? rankText;
    public Text? playerNameText;
    public Entity? greenArrow;
    public Entity? redArrow;
    public Vector3 originalScale;
    public Sequence scaleSequence;
    public int currentDisplayedRank;
    public int targetRank;
    /// <summary>The rank number grows, that is, the rank gets worse.</summary>
    public bool isRankIncreasing;
    public float animationDuration;

    protected override void Awake()
    {
        originalScale = transform.localScale;
        if (greenArrow.IsAlive()) greenArrow.SetActive(false);
        if (redArrow.IsAlive()) redArrow.SetActive(false);
    }

    protected override void OnDestroy() => Tween.Kill(this);

    public void SetPlayerData(int rank, string playerName, bool isRankIncreasing, int targetRank, float scrollDuration)
    {
        currentDisplayedRank = rank;
        this.targetRank = targetRank;
        this.isRankIncreasing = isRankIncreasing;
        animationDuration = scrollDuration;
        ShowRank(rank);
        // The tab always says "You", whatever name it is handed.
        if (playerNameText.IsAlive()) playerNameText.text = "You";
        if (greenArrow.IsAlive()) greenArrow.SetActive(!isRankIncreasing);
        if (redArrow.IsAlive()) redArrow.SetActive(isRankIncreasing);
    }

    public void ScaleUp()
    {
        if (scaleSequence.IsActive) scaleSequence.Kill();
        var target = originalScale * 1.2f;
        scaleSequence = Tween.Sequence().SetTarget(this)
            .Append(transform.TweenScale(target, 1f).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                if (this.IsAlive() && entity.activeInHierarchy) StartRoutine(AnimateRank());
            })
            .Play();
        Log.Info("ScaleUp called, scaling to {0}", target);
    }

    public void ScaleDown()
    {
        if (scaleSequence.IsActive) scaleSequence.Kill();
        scaleSequence = Tween.Sequence().SetTarget(this)
            .Append(transform.TweenScale(originalScale, 1f).SetEase(Ease.InQuad))
            .Play();
        Log.Info("ScaleDown called, scaling to {0}", originalScale);
    }

    public IEnumerator AnimateRank()
    {
        if (currentDisplayedRank == targetRank) yield break;
        float elapsed = 0f;
        int start = currentDisplayedRank, previous = start;
        while (elapsed < animationDuration)
        {
            elapsed += Time.deltaTime;
            float t = Mathx.Clamp01(elapsed / animationDuration);
            float e = Mathx.Clamp01(Easing.Evaluate(Ease.InOutQuad, t));
            float value = start + e * (targetRank - start);
            // Rounded towards the start, so the label reaches the target only on the last frame.
            int shown = isRankIncreasing ? (int)MathF.Floor(value) : (int)MathF.Ceiling(value);
            if (shown != previous)
            {
                currentDisplayedRank = shown;
                ShowRank(shown);
                previous = shown;
            }
            yield return null;
        }
        currentDisplayedRank = targetRank;
        ShowRank(targetRank);
    }

    private void ShowRank(int rank)
    {
        if (rankText.IsAlive()) rankText.text = "#" + rank;
    }
}
