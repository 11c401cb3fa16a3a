using System.Collections.Immutable;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Garage;

namespace Skidfire.Game.Content.Garage;

/// <summary>
/// The garage: every car on its own turntable in a bright showroom, the coin balance, the arrows,
/// the back button and one purchase tab per car.
/// </summary>
public static class GarageScene
{
    public const string Name = SceneRouter.Garage;
    public const string StoreName = "Car Store";
    public const string BackButtonName = "Back Button";
    public const string LeftArrowName = "Left Arrow";
    public const string RightArrowName = "Right Arrow";
    public const string CoinsDisplayName = "Coins Display";
    public const string TabsName = "Tabs";

    /// <summary>
    /// Prices by car id. A match pays five coins a kill (twice that with the rewarded advert), so a
    /// player who makes about four kills a match earns 20 coins, or 40 doubled: the first car to buy
    /// takes about five matches (three doubled), and each next one a few matches more.
    /// </summary>
    public static readonly ImmutableArray<int> Prices = [0, 100, 150, 200, 250];

    /// <summary>
    /// Cars stand this far apart along −x: the camera looks at their fronts, along −z, so the next
    /// car stands on the screen's right, where the right arrow points.
    /// </summary>
    public const float Spacing = 8f;

    /// <summary>
    /// Height of the turntables. Their tops are at y = 0, where the cars stand and the blob shadows
    /// fall, and the showroom floor is this far below.
    /// </summary>
    public const float DeckHeight = 0.25f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0);
    // A showroom in calm mid tones, so the saturated cars stand out under the bright light.
    private static readonly Color Concrete = Color.Hex("#A9A49B"), WallColor = Color.Hex("#4A5A75"), Deck = Color.Hex("#B9C1CD"), DeckRim = Color.Hex("#8A96A8");
    // Dark enough that white text keeps 4.5:1 on it, hovered too.
    private static readonly Color NotEnoughColor = Color.Hex("#515C70");

    private const float TabHeight = 400f;

    public static void Build(Scene scene) => Build(GarageCarModels.Count);

    /// <summary>The garage with the first <paramref name="count"/> cars (a smaller showroom for tests).</summary>
    public static CarStore Build(int count)
    {
        count = Math.Clamp(count, 1, GarageCarModels.Count);
        new Entity("Lighting").AddComponent<SceneLighting>(l => l.ambientLight = Color.Hex("#8090A8"));
        BuildRoom(count);
        var (cars, rotators) = BuildTurntables(count);

        var cameraEntity = new Entity("Store Camera") { tag = GameTags.MainCamera };
        cameraEntity.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.backgroundColor = WallColor; });
        var rig = cameraEntity.AddComponent<FollowCamera>(f =>
        {
            // In front and a little to the side, aimed under the car so it stands above the tab.
            f.followOffset = new Vector3(3.0f, 2.9f, 7.8f);
            f.lookAtOffset = new Vector3(0f, -0.7f, 0f);
            f.followSpeed = 4.5f;
            f.lookSpeed = 8f;
        });
        cameraEntity.transform.position = cars[0].transform.position + rig.followOffset;

        var store = new Entity(StoreName);
        var canvas = UiKit.Canvas("Garage Canvas").transform;

        var title = UiKit.Label("Title", canvas, "GARAGE", UiKit.NumberSize, bold: true);
        Pin(title.rectTransform, TopCentre, new Vector2(0, -UiKit.Margin - 48), new Vector2(600, 96));
        title.outlineWidth = 3f;
        title.outlineColor = Palette.PanelSolid;

        var back = UiKit.Button(BackButtonName, canvas, "BACK", TopLeft, TopLeft, new Vector2(UiKit.Margin, -UiKit.Margin), new Vector2(240, 96));
        back.isBack = true;

        var coins = UiKit.Panel(CoinsDisplayName, canvas, TopRight, TopRight, new Vector2(-UiKit.Margin, -UiKit.Margin), new Vector2(300, 96));
        UiKit.Icon("Coin", coins.transform, ImageShape.Coin, Palette.Gold, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(60, 60));
        var coinsText = UiKit.Label("Coins Text", coins.transform, "0", UiKit.NumberSize * 0.75f, TextAnchor.MiddleRight, bold: true, inset: 24f);
        coins.entity.AddComponent<CoinDisplay>(d => d.coinsText = coinsText);

        var left = Arrow(LeftArrowName, canvas, new Vector2(0, 0.5f), new Vector2(UiKit.Margin + 70, 60), pointsLeft: true);
        var right = Arrow(RightArrowName, canvas, new Vector2(1, 0.5f), new Vector2(-UiKit.Margin - 70, 60), pointsLeft: false);

        var tabsRoot = new Entity(TabsName);
        UiKit.Stretch(tabsRoot, canvas);
        var tabs = new StoreItem?[count];
        for (int i = 0; i < count; i++) tabs[i] = Tab(tabsRoot.transform, i);

        var carStore = store.AddComponent<CarStore>(s =>
        {
            s.cars = cars;
            s.rotators = rotators;
            s.storeCamera = rig;
            s.leftArrow = left;
            s.rightArrow = right;
            s.tabs = tabs;
            s.coinsdisplay = coins.entity;
            s.backButton = back.entity;
            s.Tabs = tabsRoot;
        });
        var career = CareerPageView.Build(canvas);
        store.AddComponent<CarStoreKeys>(k => { k.leftArrow = left; k.rightArrow = right; k.careerPage = career; });

        left.onClick.AddListener(carStore.OnLeftArrowClicked);
        right.onClick.AddListener(carStore.OnRightArrowClicked);
        back.onClick.AddListener(carStore.onBackButtonClicked);
        for (int i = 0; i < count; i++)
        {
            var tab = tabs[i]!;
            tab.buyButton!.onClick.AddListener(tab.OnBuyClicked);
            tab.notEnoughCoinsButton!.onClick.AddListener(tab.OnNotEnoughCoinsClicked);
            tab.selectButton!.onClick.AddListener(tab.OnSelectClicked);
        }
        return carStore;
    }

    private static void BuildRoom(int count)
    {
        var box = Mesh.Box();
        float width = (count - 1) * Spacing + 40f, middle = -(count - 1) * Spacing * 0.5f;
        Block("Floor", box, Concrete, new Vector3(middle, -DeckHeight - 0.1f, 0f), new Vector3(width, 0.2f, 40f));
        Block("Back Wall", box, WallColor, new Vector3(middle, 4f, -9f), new Vector3(width, 8f, 0.4f));
        Block("Wall Stripe", box, Palette.Accent, new Vector3(middle, 2.2f, -8.75f), new Vector3(width, 0.5f, 0.1f));

        // A high, warm-white key light from the front and a bright ambient fill: a showroom at noon.
        var lamp = new Entity("Garage Light");
        lamp.AddComponent<Light>(l => { l.intensity = 0.9f; l.color = Color.Hex("#FFF6E8"); });
        lamp.transform.rotation = Mathx.Euler(55f, 200f, 0f);
    }

    private static (Entity[] cars, Entity[] rotators) BuildTurntables(int count)
    {
        var cars = new Entity[count];
        var rotators = new Entity[count];
        var rim = Mesh.Cylinder(3f, DeckHeight * 0.6f, 48);
        var top = Mesh.Cylinder(2.8f, DeckHeight, 48);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(-i * Spacing, -DeckHeight, 0f);
            var stand = new Entity("Turntable " + i);
            stand.transform.position = at;
            Renderer(stand, "Rim", rim, DeckRim, new Vector3(0f, DeckHeight * 0.3f, 0f), shadow: false);

            // The rotator carries the deck top and the car, so the whole top visibly turns.
            var rotator = new Entity("Rotator " + i);
            rotator.transform.SetParent(stand.transform, false);
            Renderer(rotator, "Deck", top, Deck, new Vector3(0f, DeckHeight * 0.5f, 0f), shadow: false);

            var car = new Entity("Car " + i);
            car.transform.SetParent(rotator.transform, false);
            car.transform.localPosition = new Vector3(0f, DeckHeight, 0f); // on the deck top, at y = 0
            GarageCarModels.Build(i, car);
            cars[i] = car;
            rotators[i] = rotator;
        }
        return (cars, rotators);
    }

    private static StoreItem Tab(Transform parent, int carId)
    {
        // Clear of the banner strip, as every panel is.
        var panel = UiKit.Panel("Tab " + carId, parent, BottomCentre, BottomCentre, new Vector2(0, AdScreen.BannerStripHeight + 16f), new Vector2(760, TabHeight));
        var name = UiKit.Label("Car Name", panel.transform, GarageCarModels.Name(carId), UiKit.BodySize, bold: true);
        Pin(name.rectTransform, TopCentre, new Vector2(0, -40), new Vector2(700, 60));
        StatBars(panel.transform, carId);

        var buttonAt = new Vector2(0, 40);
        var buttonSize = new Vector2(560, 150);
        var buy = PriceButton("Buy Button", panel.transform, "BUY", Palette.Action, buttonAt, buttonSize, out var buyCost);
        buy.isDefault = true;
        var notEnough = PriceButton("Not Enough Coins Button", panel.transform, "NEED MORE COINS", NotEnoughColor, buttonAt, buttonSize, out var notEnoughCost);
        var select = UiKit.Button("Select Button", panel.transform, "SELECT", BottomCentre, BottomCentre, buttonAt, buttonSize, Palette.Select, isDefault: true, captionSize: UiKit.NumberSize * 0.75f);
        var selected = UiKit.Button("Selected Button", panel.transform, "", BottomCentre, BottomCentre, buttonAt, buttonSize, Palette.PanelSolid);
        UiKit.Icon("Tick", selected.transform, ImageShape.Check, Palette.HealthHigh, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(56, 56));
        UiKit.Label("Selected Label", selected.transform, "SELECTED", UiKit.NumberSize * 0.75f, bold: true, color: Palette.HealthHigh);

        var tabEntity = panel.entity;
        return tabEntity.AddComponent<StoreItem>(t =>
        {
            t.carId = carId;
            t.cost = Prices[carId % Prices.Length];
            t.buyButton = buy;
            t.notEnoughCoinsButton = notEnough;
            t.selectButton = select;
            t.selectedButton = selected;
            t.costTextFields = new Text?[] { buyCost, notEnoughCost };
        });
    }

    /// <summary>A button with its caption on top and the price, after a coin, underneath.</summary>
    private static Button PriceButton(string name, Transform parent, string caption, Color color, Vector2 position, Vector2 size, out Text cost)
    {
        var button = UiKit.Button(name, parent, "", BottomCentre, BottomCentre, position, size, color);
        var top = new Entity(name + " Caption Row");
        UiKit.Place(top, button.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(size.X - 24, 64));
        UiKit.Label(name + " Caption", top.transform, caption, UiKit.BodySize, bold: true);

        // The price sits on its own dark pill: white and the refusal's red both read on it, whatever
        // the button's colour and however bright a hover makes it.
        var row = UiKit.Panel(name + " Price Row", button.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(size.X - 24, 66), Palette.PanelSolid).entity;
        row.GetComponent<Image>()!.raycastTarget = false;
        row.GetComponent<Image>()!.cornerRadius = 20f;
        UiKit.Icon("Coin", row.transform, ImageShape.Coin, Palette.Gold, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(44, 44));
        cost = UiKit.Label(name + " Cost", row.transform, "0", UiKit.BodySize, bold: true);
        cost.rectTransform.offsetMin = new Vector2(64, 0);
        return button;
    }

    /// <summary>Two columns of bars under the car's name: how it compares with the other cars.</summary>
    private static void StatBars(Transform tab, int carId)
    {
        var shares = GarageCarStats.For(carId);
        var grid = new Entity("Stats");
        UiKit.Place(grid, tab, TopCentre, TopCentre, new Vector2(0, -80), new Vector2(700, 110));
        for (int i = 0; i < shares.Length; i++)
        {
            float x = i % 2 == 0 ? -175f : 175f, y = i < 2 ? -27f : -83f;
            var cell = new Entity("Stat " + GarageCarStats.Labels[i]);
            UiKit.Place(cell, grid.transform, TopCentre, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(340, 48));
            var label = UiKit.Label("Label", cell.transform, GarageCarStats.Labels[i], UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary);
            label.rectTransform.offsetMax = new Vector2(-150, 0);
            var back = UiKit.Icon("Bar", cell.transform, ImageShape.RoundedRect, Palette.PanelSolid, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(140, 22));
            back.cornerRadius = 11f;
            var fill = UiKit.Icon("Fill", back.transform, ImageShape.RoundedRect, Palette.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 22));
            fill.cornerRadius = 11f;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = shares[i];
        }
    }

    private static Button Arrow(string name, Transform canvas, Vector2 anchor, Vector2 position, bool pointsLeft)
    {
        var button = UiKit.Button(name, canvas, "", anchor, Centre, position, new Vector2(140, 140), Palette.Panel);
        button.targetGraphic!.GetComponent<Image>()!.cornerRadius = 70f;
        var icon = UiKit.Icon("Arrow", button.transform, ImageShape.Arrow, Palette.Text, Centre, Vector2.Zero, new Vector2(72, 60));
        if (pointsLeft) icon.transform.localScale = new Vector3(-1f, 1f, 1f);
        return button;
    }

    private static void Pin(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }

    private static void Block(string name, Mesh mesh, Color color, Vector3 position, Vector3 size)
    {
        var e = new Entity(name);
        e.transform.position = position;
        e.transform.localScale = size;
        e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = new Material(name) { color = color }; });
    }

    private static void Renderer(Entity parent, string name, Mesh mesh, Color color, Vector3 localPosition, bool shadow)
    {
        var e = new Entity(name);
        e.transform.SetParent(parent.transform, false);
        e.transform.localPosition = localPosition;
        e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = new Material(name) { color = color }; r.castShadows = shadow; });
    }
}
