using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Hud;
using Skidfire.Game.Results;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The STATS page over the results screen, and the STATS button on the results panel that opens it.
/// The page has a canvas of its own above the results, so its CLOSE button is the one Esc and Enter press.
/// </summary>
public static class StatsPage
{
    public const string CanvasName = "Stats Canvas";
    public const string StatsButtonName = "Stats Button";
    public const string CloseButtonName = "Stats Close Button";
    public const string PageName = "Stats Page";

    public static readonly string[] Columns = { "", "KILLS", "WRECKS", "DEALT", "TAKEN", "ACCURACY", "STREAK", "DISTANCE", "DRIFT" };
    private static readonly float[] ColumnX = { 60f, 420f, 560f, 710f, 860f, 1030f, 1180f, 1320f, 1450f };

    private const float Width = 1560f, Height = 780f;
    // A strip a shade lighter than the page, behind the player's line and the bars.
    private static readonly Color RowColour = Color.Hex("#24365E");
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    public static StatsPanel Build(ResultsManager results, Transform resultsPanel)
    {
        var button = UiKit.Button(StatsButtonName, resultsPanel, "STATS", TopRight, TopRight, new Vector2(-28f, -20f), new Vector2(200f, 76f),
            Palette.Select, captionSize: UiKit.SmallSize + 4f);

        var canvas = UiKit.Canvas(CanvasName, sortOrder: 12).transform;
        var frame = new Entity("Stats Frame");
        // Between the HUD's top row and the banner strip, as the results panel is.
        UiKit.Place(frame, canvas, Centre, Centre, new Vector2(0f, -10f), new Vector2(Width, Height));
        frame.AddComponent<FitWidth>(f => f.contentWidth = Width);
        var pageImage = UiKit.Panel(PageName, frame.transform, Centre, Centre, Vector2.Zero, new Vector2(Width, Height), Palette.PanelSolid);
        pageImage.raycastTarget = true;
        var p = pageImage.transform;

        UiKit.Place(UiKit.Label("Stats Title", p, "MATCH STATS", UiKit.BodySize, bold: true, color: Palette.TextSecondary).entity,
            p, Top, Top, new Vector2(0f, -24f), new Vector2(800f, 60f));

        // The player's kills by weapon: the icon and its name, and under them a bar and the count.
        UiKit.Place(UiKit.Label("Weapons Caption", p, "YOUR KILLS BY WEAPON", UiKit.SmallSize, TextAnchor.MiddleLeft, bold: true, color: Palette.TextSecondary).entity,
            p, TopLeft, TopLeft, new Vector2(60f, -88f), new Vector2(600f, 40f));
        int n = StatsPanel.BarWeapons.Length;
        var bars = new Image?[n];
        var counts = new Text?[n];
        const float slot = 240f, barWidth = 150f;
        float first = -(n - 1) * slot * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var kind = StatsPanel.BarWeapons[i];
            float x = first + i * slot;
            var holder = new Entity("Icon " + kind);
            UiKit.Place(holder, p, Top, Centre, new Vector2(x, -166f), new Vector2(72f, 72f));
            new WeaponIcon("Icon", holder.transform, Vector2.Zero, 72f, Palette.Text).Show(kind);
            var label = UiKit.Label("Label " + kind, p, StatsPanel.WeaponLabel(kind), UiKit.SmallSize - 4f, bold: true, color: Palette.TextSecondary);
            UiKit.Place(label.entity, p, Top, Centre, new Vector2(x, -214f), new Vector2(200f, 34f));
            var track = UiKit.Panel("Bar Track " + kind, p, Top, new Vector2(0f, 0.5f), new Vector2(x - 100f, -256f), new Vector2(barWidth, 24f),
                RowColour, ImageShape.Rect);
            track.raycastTarget = false;
            var bar = UiKit.Panel("Bar " + kind, track.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(barWidth, 24f),
                Palette.Gold, ImageShape.Rect);
            bar.raycastTarget = false;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillOrigin = 0;
            bar.fillAmount = 0f;
            bars[i] = bar;
            var count = UiKit.Label("Count " + kind, p, "0", UiKit.SmallSize + 4f, TextAnchor.MiddleLeft, bold: true);
            UiKit.Place(count.entity, p, Top, new Vector2(0f, 0.5f), new Vector2(x + 60f, -256f), new Vector2(70f, 44f));
            counts[i] = count;
        }

        // One line per car: the header, the player (on a lighter strip), the rivals.
        const float headerY = -318f, rowStep = 62f;
        for (int c = 0; c < Columns.Length; c++)
            Cell("Header " + c, p, Columns[c], c, headerY, Palette.TextSecondary, UiKit.SmallSize - 4f);
        var rows = new Text?[4][];
        for (int r = 0; r < rows.Length; r++)
        {
            float y = headerY - 56f - r * rowStep;
            if (r == 0)
                UiKit.Panel("Player Row", p, Top, Centre, new Vector2(0f, y), new Vector2(Width - 60f, rowStep - 6f), RowColour, ImageShape.RoundedRect).raycastTarget = false;
            rows[r] = new Text?[Columns.Length];
            for (int c = 0; c < Columns.Length; c++)
                rows[r][c] = Cell($"Row {r} Cell {c}", p, "", c, y, r == 0 ? Palette.Gold : Palette.Text, UiKit.SmallSize + 4f);
        }
        var summary = UiKit.Label("Stats Summary", p, "", UiKit.SmallSize, bold: true, color: Palette.TextSecondary);
        UiKit.Place(summary.entity, p, Bottom, Centre, new Vector2(0f, 134f), new Vector2(Width - 120f, 44f));

        var close = UiKit.Button(CloseButtonName, p, "CLOSE", Bottom, Centre, new Vector2(0f, 60f), new Vector2(360f, 88f),
            Palette.Action, isDefault: true);
        close.isBack = true;

        var panel = canvas.entity.AddComponent<StatsPanel>(s =>
        {
            s.results = results;
            s.statsButton = button;
            s.page = frame;
            s.weaponBars = bars;
            s.weaponCounts = counts;
            s.rows = rows;
            s.summaryText = summary;
        });
        button.onClick.AddListener(() => { if (panel.IsAlive()) panel.Open(); });
        close.onClick.AddListener(() => { if (panel.IsAlive()) panel.Close(); });
        return panel;
    }

    private static Text Cell(string name, Transform parent, string text, int column, float y, Color color, float size)
    {
        bool first = column == 0;
        var label = UiKit.Label(name, parent, text, size, first ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: true, color: color);
        label.wrap = false;                           // a header that wraps would climb into the bars
        UiKit.Place(label.entity, parent, TopLeft, first ? new Vector2(0f, 0.5f) : Centre, new Vector2(ColumnX[column], y), new Vector2(first ? 300f : 150f, 60f));
        return label;
    }
}
