using System.Collections;
using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Storage;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;
using Skidfire.Game.Garage;
using Random = Skidfire.Engine.Random;

using Skidfire.Game.Effects;

namespace Skidfire.Game.Results;

// The coin burst: a ring of coins bursts out of a panel, flies into the balance label, and the label
// counts up coin by coin with a soft buzz.
public sealed partial class ResultsManager
{
    public enum CoinBurstState
    {
        Idle = 0,
        Bursting = 1,
        Done = 2,
    }

    public Text? coinDisplayText;
    public EntityTemplate? coinBurstImage;
    public Transform? coinStartTransform;
    public Transform? coinTargetTransform;
    public int burstCoinCount = 10;
    public float burstOffsetRange = 50f;
    public float burstDuration = 0.3f;
    public float moveDurationMin = 0.8f;
    public float moveDurationMax = 1.2f;
    public float coinScale = 0.5f;
    public float scaleDownFactor = 0.6f;
    public float scaleDownStart = 0.7f;
    public AudioClip? burstSound;
    public AudioClip? mergeSound;
    public CoinBurstState coinBurstState = CoinBurstState.Idle;
    public List<Entity> activeCoins = new();
    public int coinsToAdd;
    public int currentCoins;
    public int targetCoins;
    public float countUpTimer;
    public bool firstCoinLanded;
    public bool isCountingNormalCoins;

    private bool softLoopOn;
    private static readonly WaitForSeconds halfSecond = new(0.5f);
    private static readonly WaitForSeconds oneSecond = new(1f);

    public IEnumerator DelayedCoinBurst(int coins, bool isDoubleCoins)
    {
        yield return halfSecond;
        StartCoinBurst(coins, isDoubleCoins);
    }

    public IEnumerator DelayedCoinBurstWithHaptics(int coins, bool isDoubleCoins)
    {
        yield return halfSecond;
        StartCoinBurst(coins, isDoubleCoins);
        if (!isDoubleCoins) yield break;
        var display = FindObjectOfType<CoinDisplay>();
        if (display is null) yield break;
        HandBalanceTo(display);
        SetSoftLoop(true);
        display.UpdateCoins();
        yield return oneSecond;
        SetSoftLoop(false);
    }

    public void StartCoinBurst(int coins, bool isDoubleCoins)
    {
        if (coinBurstState != CoinBurstState.Idle || coinBurstImage is null || !coinStartTransform.IsAlive()
            || !coinTargetTransform.IsAlive() || !coinDisplayText.IsAlive())
            return;
        coinBurstState = CoinBurstState.Bursting;
        activeCoins.Clear();
        firstCoinLanded = false;
        coinsToAdd = coins;
        isCountingNormalCoins = !isDoubleCoins;
        if (!isDoubleCoins)
        {
            int stored = Prefs.GetInt(COINS_KEY, 0);
            currentCoins = int.TryParse(coinDisplayText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : stored;
            targetCoins = stored;
        }
        if (coins > 0 && burstSound is not null) CoinSource()?.PlayOneShot(burstSound);
        Haptics.PlayMediumImpact();

        var parent = resultsTab.IsAlive() ? resultsTab.transform : null;
        for (int i = 0; i < burstCoinCount; i++)
        {
            var start = coinStartTransform.position;
            var target = coinTargetTransform.position;
            var coin = coinBurstImage.Instantiate(start, Quaternion.Identity, parent);
            coin.transform.localScale = new Vector3(coinScale, coinScale, coinScale);
            activeCoins.Add(coin);

            float angle = Random.Range(0f, MathF.PI * 2f);
            float radius = Random.Range(0.5f * burstOffsetRange, burstOffsetRange);
            var burstPoint = start + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            float flight = Random.Range(moveDurationMin, moveDurationMax);
            float pause = Random.Range(0f, 0.2f);
            float spin = Random.Range(720f, 1440f);

            var t = coin.transform;
            Tween.Sequence().SetTarget(t)
                .PrependInterval(pause)
                .Append(t.TweenMove(burstPoint, burstDuration).SetEase(Ease.OutBack))
                .Append(t.TweenMove(target, flight).SetEase(Ease.InQuad).OnComplete(() => OnCoinArrived(coin, isDoubleCoins)))
                .Join(t.TweenRotate(new Vector3(0f, 0f, spin), flight, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                .Join(t.TweenScale(scaleDownFactor, flight * (1f - scaleDownStart)).SetEase(Ease.OutQuad).SetDelay(flight * scaleDownStart))
                .Play();
        }
    }

    private void OnCoinArrived(Entity coin, bool isDoubleCoins)
    {
        if (!coin.IsAlive() || !this.IsAlive()) return;
        coin.transform.KillTweens();
        Destroy(coin);
        activeCoins.Remove(coin);
        if (!firstCoinLanded)
        {
            firstCoinLanded = true;
            if (!isDoubleCoins)
            {
                SetSoftLoop(true);
                isCountingNormalCoins = true;
            }
            coinBurstState = CoinBurstState.Done;
        }
        if (coinTargetTransform.IsAlive() && coinTargetTransform.entity.GetComponent<RectTransform>() is not null)
        {
            var target = coinTargetTransform;
            Tween.Sequence().SetTarget(target)
                .Append(target.TweenScale(1.2f, 0.1f))
                .Append(target.TweenScale(1f, 0.1f))
                .SetEase(Ease.OutBack)
                .Play();
        }
    }

    /// <summary>Ticks of the count-up heard so far: one per coin counted onto the balance.</summary>
    public int coinTicks { get; private set; }

    private AudioSource? coinSource;

    // The coins have a source of their own, at their own pitch, so they neither take the podium's
    // pitch nor outlive the screen: leaving it stops whatever coin sound is still going.
    private AudioSource? CoinSource()
    {
        if (!coinSource.IsAlive())
            coinSource = entity.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.bus = AudioBus.Interface; a.volume = 0.5f; });
        return coinSource;
    }

    private void StopCoinSounds()
    {
        if (coinSource.IsAlive()) coinSource!.Stop();
    }

    private void UpdateCountUp()
    {
        if (coinBurstState == CoinBurstState.Bursting) return;
        if (isCountingNormalCoins)
        {
            countUpTimer += Time.deltaTime;
            if (countUpTimer >= 0.05f && currentCoins < targetCoins)
            {
                currentCoins++;
                ShowBalance(currentCoins);
                countUpTimer = 0f;
                // One tick per coin counted, and the count moves at most one coin a frame, so the
                // ticks follow the count and never stack.
                if (mergeSound is not null)
                {
                    CoinSource()?.PlayOneShot(mergeSound);
                    coinTicks++;
                }
            }
            if (currentCoins >= targetCoins || countUpTimer >= coinsToAdd * 0.05f + 1f)
            {
                currentCoins = targetCoins;
                ShowBalance(currentCoins);
                SetSoftLoop(false);
                isCountingNormalCoins = false;
                coinBurstState = CoinBurstState.Done;
            }
        }
        else if (coinBurstState == CoinBurstState.Done && activeCoins.Count == 0)
        {
            coinBurstState = CoinBurstState.Idle;
        }
    }

    /// <summary>
    /// The coin display takes the balance label over for the doubled coins. It counts from the value
    /// it showed last, which is the balance before this match; so the match's own count is finished
    /// first and the display told what the label shows, and the label counts on instead of dropping
    /// back to the old balance.
    /// </summary>
    private void HandBalanceTo(CoinDisplay display)
    {
        if (isCountingNormalCoins)
        {
            currentCoins = targetCoins;
            ShowBalance(currentCoins);
            isCountingNormalCoins = false;
            coinBurstState = CoinBurstState.Done;
            // The match's coins may still be flying: their landing must not start the finished count
            // again, which would write the old balance over the display's doubled one.
            firstCoinLanded = true;
        }
        if (display.coinsText.IsAlive() && int.TryParse(display.coinsText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
            display.currentCoins = shown;
    }

    private void ShowBalance(int coins)
    {
        if (coinDisplayText.IsAlive()) coinDisplayText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    private void SetSoftLoop(bool play)
    {
        softLoopOn = play;
        Haptics.PlaySoftImpactLoop(play);
    }
}
