using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Garage;
using Color = Skidfire.Engine.Color;
using Text = Skidfire.Engine.UI.Text;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// The garage drawn by the real world and UI layers: the car on show stands in the middle of the
/// window in its own colour with its tab under it, and a step to the next car brings that one in.
/// The frames are kept as PNG files (in SKIDFIRE_SHOTS, else the test's temporary folder) to look at.
/// </summary>
[Collection("Raylib")]
public sealed class GarageWindowTests
{
    private const int W = 1280, H = 720;

    [InProcessWindowFact]
    public void TheCarOnShowFillsTheMiddleInItsColourAndTheNextOneFollowsTheArrow()
    {
        using var window = new GameWindow(W, H, "garage-shot", prepare: OpenGarage);
        var host = window.Host;
        var first = window.Shot(40, Path.Combine(window.Shots, "garage-car0.png"));

        var store = SceneObject.FindObjectOfType<CarStore>()!;
        Assert.True(store.rightArrow!.Click());
        var second = window.Shot(150, Path.Combine(window.Shots, "garage-car1.png"));

        AssertCarInMiddle(first, Palette.Cars[0], "car 0");
        AssertCarInMiddle(second, Palette.Cars[1], "car 1");
        // Car 0 is gone from view once car 1 is on show: only one car is drawn.
        Assert.True(Count(second, Palette.Cars[0], W / 4, W * 3 / 4, H / 6, H * 2 / 3) < 200, "car 0 still shows after the step");
        // The coin balance in gold, top right.
        Assert.True(Count(first, Palette.Gold, W * 3 / 4, W, 0, H / 6) > 100, "no gold coin in the top right");
        Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
        Raylib.UnloadImage(first);
        Raylib.UnloadImage(second);
    }

    private static void OpenGarage(GameHost host)
    {
        host.Store.SetInts(("Coins", 120), ("CarBought_0", 1), ("SelectedCar", 0));
        host.LoadScene(GarageScene.Name);
    }

    [InProcessWindowFact]
    public void TheTabsTextsKeepFourAndAHalfToOneOnScreenTheRefusalRedIncluded()
    {
        var measured = new List<string>();
        using (var window = new GameWindow(W, H, "garage-contrast", prepare: OpenGarage))
        {
            var host = window.Host;
            Raylib.UnloadImage(window.Shot(20));
            var store = SceneObject.FindObjectOfType<CarStore>()!;
            Assert.True(store.rightArrow!.Click());
            var tab = store.tabs![1]!;
            Measure(window.Shot(120), tab, measured, "Car Name", "Label", "Buy Button Caption", "Buy Button Cost");

            // The balance ran short under the player: the tap is refused in red.
            host.Store.SetInt("Coins", 10);
            tab.OnBuyClicked();
            Measure(window.Shot(3), tab, measured, "Buy Button Cost");
            Assert.Equal(StoreItem.NOT_ENOUGH_COINS_TEXT, tab.costTextFields![0]!.text);

            Assert.True(store.rightArrow!.Click());
            var poorTab = store.tabs![2]!;
            Raylib.UnloadImage(window.Shot(120));
            Assert.True(poorTab.notEnoughCoinsButton!.Click());
            Measure(window.Shot(3), poorTab, measured, "Not Enough Coins Button Caption", "Not Enough Coins Button Cost");
        }
        Assert.True(measured.Count >= 8, "measured only: " + string.Join(", ", measured));
    }

    /// <summary>
    /// The contrast of each named label of the tab as drawn: the commonest colour in its box is what
    /// lies under it, the commonest colour far from that is the text's own.
    /// </summary>
    private static void Measure(Raylib_cs.Image img, StoreItem tab, List<string> measured, params string[] names)
    {
        var frame = Frame.From(img);
        Raylib.UnloadImage(img);
        foreach (var text in tab.entity.GetComponentsInChildren<Text>(false))
        {
            if (!names.Contains(text.entity.name) || !text.entity.activeInHierarchy || string.IsNullOrWhiteSpace(text.plainText)) continue;
            var r = text.rectTransform.screenRect;
            var counts = new Dictionary<(byte, byte, byte), int>();
            for (int y = (int)MathF.Max(0, H - r.yMax); y < (int)MathF.Min(H, H - r.yMin); y++)
                for (int x = (int)MathF.Max(0, r.xMin); x < (int)MathF.Min(W, r.xMax); x++)
                {
                    var c = frame.At(x, y);
                    var key = (c.R, c.G, c.B);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            var ranked = counts.OrderByDescending(kv => kv.Value).ToList();
            var under = ranked[0].Key;
            var ink = ranked.Skip(1).Where(kv => kv.Value >= 12).OrderByDescending(kv => Ratio(kv.Key, under)).Select(kv => kv.Key).FirstOrDefault();
            float ratio = Ratio(ink, under);
            measured.Add($"{text.entity.name} \"{text.plainText}\" {ratio:0.00}:1");
            Assert.True(ratio >= 4.5f, $"\"{text.plainText}\" ({text.entity.name}) reads at {ratio:0.00}:1: ink {ink} on {under}");
        }
    }

    private static float Ratio((byte r, byte g, byte b) a, (byte r, byte g, byte b) b)
    {
        static float L((byte r, byte g, byte b) c)
        {
            static float Lin(byte v) { float f = v / 255f; return f <= 0.04045f ? f / 12.92f : MathF.Pow((f + 0.055f) / 1.055f, 2.4f); }
            return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
        }
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static void AssertCarInMiddle(Raylib_cs.Image img, Color colour, string what)
    {
        int middle = Count(img, colour, W / 4, W * 3 / 4, H / 6, H * 2 / 3);
        Assert.True(middle > 3000, $"{what}: only {middle} pixels of its colour in the middle of the view");
    }

    /// <summary>Pixels near a colour (lit or shaded: the same hue, any brightness from half to full).</summary>
    private static int Count(Raylib_cs.Image img, Color colour, int x0, int x1, int y0 = 0, int y1 = H)
    {
        float tr = colour.r, tg = colour.g, tb = colour.b;
        float tmax = MathF.Max(tr, MathF.Max(tg, tb));
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
                float max = MathF.Max(r, MathF.Max(g, b));
                if (max < 0.25f) continue;
                float k = tmax / max; // compare the hue at the target's brightness
                if (MathF.Abs(r * k - tr) < 0.12f && MathF.Abs(g * k - tg) < 0.12f && MathF.Abs(b * k - tb) < 0.12f) n++;
            }
        return n;
    }
}
