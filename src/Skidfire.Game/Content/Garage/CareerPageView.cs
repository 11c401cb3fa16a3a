using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Garage;
using Skidfire.Game.Stats;

namespace Skidfire.Game.Content.Garage;

/// <summary>
/// The garage's CAREER button and the career page it opens: the totals on the left, the kills chart
/// of the last fifty matches on the right. The page has its own canvas above the garage's, so its
/// CLOSE button is the one Esc and Enter press while it shows.
/// </summary>
public static class CareerPageView
{
    public const string OpenButtonName = "Career Button";
    public const string CloseButtonName = "Career Close Button";
    public const string PageName = "Career Page";

    private const float Width = 1560f, Height = 740f;
    private const float ChartWidth = 780f, ChartHeight = 330f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f);

    public static CareerPage Build(Transform garageCanvas)
    {
        var open = UiKit.Button(OpenButtonName, garageCanvas, "CAREER", TopLeft, TopLeft,
            new Vector2(UiKit.Margin, -UiKit.Margin - 96f - 24f), new Vector2(240f, 84f), captionSize: UiKit.SmallSize + 4f);

        var canvas = UiKit.Canvas("Career Canvas", sortOrder: 5).transform;
        var frame = new Entity("Career Frame");
        // Below the garage's top row (back, title, coins) and above the banner strip.
        UiKit.Place(frame, canvas, Centre, Centre, new Vector2(0f, -30f), new Vector2(Width, Height));
        frame.AddComponent<FitWidth>(f => f.contentWidth = Width);
        var pageImage = UiKit.Panel(PageName, frame.transform, Centre, Centre, Vector2.Zero, new Vector2(Width, Height), Palette.PanelSolid);
        pageImage.raycastTarget = true;
        var p = pageImage.transform;
        UiKit.Place(UiKit.Label("Career Title", p, "CAREER", UiKit.BodySize + 8f, bold: true).entity, p, Top, Top, new Vector2(0f, -20f), new Vector2(800f, 70f));

        // The totals: caption left, value right, one row each.
        var values = new Text?[CareerPage.Captions.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float y = -124f - i * 50f;
            var caption = UiKit.Label("Caption " + i, p, CareerPage.Captions[i], UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary);
            UiKit.Place(caption.entity, p, TopLeft, new Vector2(0f, 0.5f), new Vector2(70f, y), new Vector2(360f, 50f));
            var value = UiKit.Label("Value " + i, p, "0", UiKit.SmallSize + 4f, TextAnchor.MiddleRight, bold: true);
            UiKit.Place(value.entity, p, TopLeft, new Vector2(1f, 0.5f), new Vector2(680f, y), new Vector2(260f, 50f));
            values[i] = value;
        }

        // The chart: a track per match with a gold bar filled to its kills, the scale at its left.
        var chart = new Entity("Kills Chart");
        UiKit.Place(chart, p, BottomLeft, BottomLeft, new Vector2(720f, 170f), new Vector2(ChartWidth, ChartHeight));
        var c = chart.transform;
        var chartCaption = UiKit.Label("Chart Caption", c, $"KILLS IN THE LAST {CareerTotals.RecentMatches} MATCHES", UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary);
        UiKit.Place(chartCaption.entity, c, TopLeft, BottomLeft, new Vector2(0f, 16f), new Vector2(ChartWidth, 44f));
        UiKit.Panel("Chart Floor", c, BottomLeft, new Vector2(0f, 1f), Vector2.Zero, new Vector2(ChartWidth, 4f), Palette.TextSecondary, ImageShape.Rect).raycastTarget = false;
        var bars = new Image?[CareerTotals.RecentMatches];
        float slot = ChartWidth / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = UiKit.Panel("Match Bar " + i, c, BottomLeft, BottomLeft, new Vector2(i * slot + 2f, 0f), new Vector2(slot - 4f, ChartHeight),
                Palette.Gold, ImageShape.Rect);
            bar.raycastTarget = false;
            bar.fillMethod = FillMethod.Vertical;
            bar.fillOrigin = 0;
            bar.fillAmount = 0f;
            bars[i] = bar;
        }
        var topLabel = UiKit.Label("Chart Top", c, "1", UiKit.SmallSize - 4f, TextAnchor.MiddleRight, bold: true, color: Palette.TextSecondary);
        UiKit.Place(topLabel.entity, c, TopLeft, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(90f, 36f));
        var zero = UiKit.Label("Chart Zero", c, "0", UiKit.SmallSize - 4f, TextAnchor.MiddleRight, bold: true, color: Palette.TextSecondary);
        UiKit.Place(zero.entity, c, BottomLeft, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(90f, 36f));
        var older = UiKit.Label("Chart Older", c, "OLDER", UiKit.SmallSize - 4f, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary);
        UiKit.Place(older.entity, c, BottomLeft, new Vector2(0f, 1f), new Vector2(0f, -12f), new Vector2(200f, 36f));
        var latest = UiKit.Label("Chart Latest", c, "LATEST", UiKit.SmallSize - 4f, TextAnchor.MiddleRight, bold: true, color: Palette.TextSecondary);
        UiKit.Place(latest.entity, c, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(200f, 36f));
        var empty = UiKit.Label("Chart Empty", c, "PLAY A MATCH TO START YOUR CAREER", UiKit.SmallSize, bold: true, color: Palette.TextSecondary);

        var close = UiKit.Button(CloseButtonName, p, "CLOSE", Bottom, Centre, new Vector2(0f, 64f), new Vector2(360f, 88f), Palette.Action, isDefault: true);
        close.isBack = true;

        var page = canvas.entity.AddComponent<CareerPage>(cp =>
        {
            cp.page = frame;
            cp.openButton = open;
            cp.values = values;
            cp.bars = bars;
            cp.chartTop = topLabel;
            cp.chartEmpty = empty;
        });
        open.onClick.AddListener(() => { if (page.IsAlive()) page.Open(); });
        close.onClick.AddListener(() => { if (page.IsAlive()) page.Close(); });
        return page;
    }
}
