using System.Collections;
using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Garage;

/// <summary>
/// The coin balance label, in the arena and in the garage. It never changes the balance; it shows
/// the stored one and, when asked, counts coin by coin to whatever the balance has become.
/// </summary>
public sealed class CoinDisplay : Component
{
    public const string COINS_KEY = Coins.KEY;

    public Text? coinsText;
    public int currentCoins;

    protected override void Start()
    {
        if (!Prefs.HasKey(COINS_KEY))
        {
            Prefs.SetInt(COINS_KEY, 0);
            Prefs.Save();
            Log.Info("Coins initialized to 0 in SaveBox");
        }
        currentCoins = Prefs.GetInt(COINS_KEY);
        if (!coinsText.IsAlive())
        {
            Log.Error("CoinsText is not assigned in CoinDisplay!");
            return;
        }
        Show(currentCoins);
    }

    public void UpdateCoins()
    {
        if (!coinsText.IsAlive())
        {
            Log.Error("CoinsText is not assigned in CoinDisplay!");
            return;
        }
        int target = Prefs.GetInt(COINS_KEY);
        if (!entity.activeInHierarchy)
        {
            // No routine can run on a hidden label: show the balance as it is.
            currentCoins = target;
            Show(target);
            return;
        }
        StartRoutine(AnimateCoins(currentCoins, target));
        Log.Info("Coins updating from {0} to {1}", currentCoins, target);
    }

    public IEnumerator AnimateCoins(int startCoins, int targetCoins)
    {
        // A drop of exactly one coin makes the divisor zero; its one step already lands on the
        // target, so it simply ends on the next frame.
        int divisor = Math.Abs(targetCoins - startCoins + 1);
        var step = new WaitForSeconds(divisor == 0 ? 0f : 1f / divisor);
        int current = startCoins;
        int direction = startCoins < targetCoins ? 1 : -1;
        while (true)
        {
            if (current == targetCoins)
            {
                Show(targetCoins);
                currentCoins = targetCoins;
                Log.Info("Coin animation complete: {0}", targetCoins);
                yield break;
            }
            current += direction;
            Show(current);
            currentCoins = current;
            yield return step;
        }
    }

    private void Show(int coins)
    {
        if (coinsText.IsAlive()) coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
