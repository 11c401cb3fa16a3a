using System.Collections;
using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Garage;

/// <summary>
/// The purchase tab of one car: its price and one of four buttons — buy (affordable), not enough
/// coins (too dear), select (owned) or selected (owned and driven). A purchase takes the price and
/// grants the car in one save, so a crash can never take the coins without the car; it does not
/// select the car, which is a separate tap.
/// </summary>
public sealed class StoreItem : Component
{
    public const string NOT_ENOUGH_COINS_TEXT = "Not enough coins!";
    public static readonly Color CostColor = Color.white;
    public static readonly Color ErrorColor = Color.Hex("#FF4D4D");

    public int carId;
    public int cost;
    public Button? buyButton;
    public Button? notEnoughCoinsButton;
    public Button? selectButton;
    public Button? selectedButton;
    public Text?[]? costTextFields;
    public CarStore? carStore;
    public bool isBought;
    public float errorDisplayTime = 1f;
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 20f;
    public CoinDisplay? coinDisplay;

    // A second refusal during a shake stops the first (which puts the button back) before shaking
    // again, so the shaken position is never taken for the button's place.
    private RoutineHandle shake;

    public int CarId => carId;

    protected override void Awake()
    {
        carStore = SceneObject.FindObjectOfType<CarStore>(includeInactive: true);
        coinDisplay = SceneObject.FindObjectOfType<CoinDisplay>(includeInactive: true);
        if (!coinDisplay.IsAlive()) { Fail("StoreItem {0} missing CoinDisplay reference!"); return; }
        if (!buyButton.IsAlive() || !notEnoughCoinsButton.IsAlive() || !selectButton.IsAlive() || !selectedButton.IsAlive())
        {
            Fail("StoreItem {0} missing button assignments!");
            return;
        }
        if (costTextFields is null || costTextFields.Length != 2 || !costTextFields[0].IsAlive() || !costTextFields[1].IsAlive())
        {
            Fail("StoreItem {0} missing or invalid costTextFields array!");
            return;
        }
        if (!carStore.IsAlive()) Fail("StoreItem {0} missing CarStore reference!");
    }

    private void Fail(string message)
    {
        Log.Error(message, carId);
        enabled = false;
    }

    public void Initialize()
    {
        if (!Prefs.HasKey(CarStore.SELECTED_CAR_KEY) && carId == 0)
        {
            Prefs.SetInts((CarStore.CarBoughtKey(0), 1), (CarStore.SELECTED_CAR_KEY, 0));
            Prefs.Save();
            Log.Info("First launch: Car 0 set as bought and selected");
        }
        isBought = Prefs.GetInt(CarStore.CarBoughtKey(carId)) == 1;
        UpdateUI();
    }

    public void UpdateUI()
    {
        int selected = Prefs.GetInt(CarStore.SELECTED_CAR_KEY, 0);
        int balance = Prefs.GetInt(CarStore.COINS_KEY, 0);
        if (isBought)
        {
            Show(buyButton, false);
            Show(notEnoughCoinsButton, false);
            Show(selectButton, selected != carId);
            Show(selectedButton, selected == carId);
        }
        else
        {
            Show(buyButton, balance >= cost);
            Show(notEnoughCoinsButton, balance < cost);
            Show(selectButton, false);
            Show(selectedButton, false);
        }
        ShowCost();
    }

    public void OnBuyClicked()
    {
        int balance = Prefs.GetInt(CarStore.COINS_KEY, 0);
        if (balance < cost)
        {
            GarageClick.Refuse();
            SetCostText(0, NOT_ENOUGH_COINS_TEXT, ErrorColor);
            Invoke(nameof(ResetCostText), errorDisplayTime);
            return;
        }
        GarageClick.Buy();
        Coins.Change(-cost, (CarStore.CarBoughtKey(carId), 1));
        isBought = true;
        if (coinDisplay.IsAlive()) coinDisplay.UpdateCoins();
        UpdateUI();
    }

    public void OnNotEnoughCoinsClicked()
    {
        GarageClick.Refuse();
        SetCostText(1, null, ErrorColor);
        if (notEnoughCoinsButton.IsAlive() && notEnoughCoinsButton.entity.activeInHierarchy && entity.activeInHierarchy)
        {
            if (shake.IsRunning) StopRoutine(shake);
            shake = StartRoutine(ShakeButton(notEnoughCoinsButton.rectTransform));
        }
        Invoke(nameof(ResetCostText), errorDisplayTime);
    }

    public void OnSelectClicked()
    {
        GarageClick.Select();
        Prefs.SetInt(CarStore.SELECTED_CAR_KEY, carId);
        Prefs.Save();
        UpdateUI();
        if (carStore.IsAlive()) carStore.OnCarSelected(carId);
    }

    public void ResetCostText()
    {
        if (isBought) return;
        ShowCost();
    }

    public IEnumerator ShakeButton(RectTransform buttonRect)
    {
        var rest = buttonRect.anchoredPosition;
        float elapsed = 0f;
        try
        {
            while (elapsed < shakeDuration)
            {
                if (!buttonRect.IsAlive()) yield break;
                buttonRect.anchoredPosition = new Vector2(rest.X + Engine.Random.Range(-shakeMagnitude, shakeMagnitude), rest.Y);
                elapsed += Time.deltaTime;
                yield return null;
            }
        }
        finally
        {
            // Also when the tab is hidden mid-shake: the button never stays out of place.
            if (buttonRect.IsAlive()) buttonRect.anchoredPosition = rest;
        }
    }

    private void ShowCost()
    {
        string digits = cost.ToString(CultureInfo.InvariantCulture);
        SetCostText(0, digits, CostColor);
        SetCostText(1, digits, CostColor);
    }

    private void SetCostText(int index, string? text, Color color)
    {
        if (costTextFields is null || index >= costTextFields.Length) return;
        var label = costTextFields[index];
        if (!label.IsAlive()) return;
        if (text is not null) label.text = text;
        label.color = color;
    }

    private static void Show(Button? button, bool shown)
    {
        if (button.IsAlive()) button.entity.SetActive(shown);
    }
}
