/*
 * Turns one simulation summary into seven bar charts on disk. Write is the entry point: it
 * registers the optional font, then builds and saves the charts one after another in the order of
 * Files. Each builder starts from New, fills a list of bars from the summary's models or weapons,
 * hands it to AddBars for drawing and scaling, and names the positions through Ticks; the two
 * paired charts add a Legend. The builders only read the summary and return a Plot, so fonts and
 * file output stay in Write's local Save.
 */
using System.Globalization;
using ScottPlot;
using Skidfire.Game.Stats;

namespace Skidfire.Report;

/// <summary>
/// The PNG charts of a simulation report, drawn from its <see cref="SimulationSummary"/>: the same
/// summary and font always give the same pictures.
/// </summary>
public static class SimulationCharts
{
    /// <summary>
    /// Pixel size handed to SavePng for all the charts; the font sizes set below are fixed, so a
    /// change here shifts how large the text looks against the picture.
    /// </summary>
    public const int Width = 1200, Height = 650;
    /// <summary>
    /// The name the font file is registered under and later looked up by; both uses must agree.
    /// </summary>
    private const string FontName = "Skidfire Report Sans";

    // The game's car colours (model 0..4), then the UI's gold and panel blue.
    private static readonly Color[] ModelColours =
    {
        Color.FromHex("#E63946"), Color.FromHex("#2F80ED"), Color.FromHex("#27AE60"), Color.FromHex("#F2994A"), Color.FromHex("#9B51E0"),
    };
    private static readonly Color Gold = Color.FromHex("#FFC300"), Navy = Color.FromHex("#14213D"), Grey = Color.FromHex("#8A96A8");

    /// <summary>The file names written, in order.</summary>
    public static readonly string[] Files =
    {
        "kills-wrecks-by-model.png", "weapon-kill-share.png", "targeted-share.png", "spawn-wrecks.png",
        "homing-hit-rate.png", "time-held-still.png", "player-win-rate.png",
    };

    /// <summary>Writes every chart into <paramref name="folder"/>; <paramref name="fontFile"/> (a .ttf) makes the text the same on every machine.</summary>
    public static IReadOnlyList<string> Write(SimulationSummary summary, string folder, string? fontFile = null)
    {
        ArgumentNullException.ThrowIfNull(summary);
        Directory.CreateDirectory(folder);
        // A path to a file that does not exist counts as no font at all: the charts are still
        // written, with the plotting library's default text.
        bool ownFont = fontFile is not null && File.Exists(fontFile);
        if (ownFont) Fonts.AddFontFile(FontName, fontFile!);
        var written = new List<string>();
        void Save(Plot plot, string name)
        {
            // Fonts are applied here, after the builder has run, because the bar series must
            // already be in the plot for its value labels to be reached. Those labels and the
            // legend carry their own font names, so each is set separately.
            if (ownFont)
            {
                plot.Font.Set(FontName);
                plot.Legend.FontName = FontName;
                foreach (var bars in plot.GetPlottables<ScottPlot.Plottables.BarPlot>()) bars.ValueLabelStyle.FontName = FontName;
            }
            string path = Path.Combine(folder, name);
            plot.SavePng(path, Width, Height);
            written.Add(path);
        }
        // Each chart is tied to its file name by index alone, so reordering Files means reordering
        // these calls too.
        Save(KillsAndWrecks(summary), Files[0]);
        Save(WeaponShare(summary), Files[1]);
        Save(Targeted(summary), Files[2]);
        Save(SpawnWrecks(summary), Files[3]);
        Save(HitRates(summary), Files[4]);
        Save(HeldStill(summary), Files[5]);
        Save(PlayerWins(summary), Files[6]);
        return written;
    }

    /// <summary>
    /// Each model takes three x units: kills at i * 3, wrecks at i * 3 + 1, and an empty slot as
    /// the gap. Model 1 has its bars at 3 and 4 and its name centred between them at 3.5.
    /// </summary>
    private static Plot KillsAndWrecks(SimulationSummary s)
    {
        var plot = New($"Kills and wrecks per match, by car model ({s.Matches} matches)", "per car per match");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Models.Count; i++)
        {
            var m = s.Models[i];
            bars.Add(new Bar { Position = i * 3, Value = m.KillsPerMatch, FillColor = ModelColour(i), Label = F1(m.KillsPerMatch) });
            bars.Add(new Bar { Position = i * 3 + 1, Value = m.WrecksPerMatch, FillColor = ModelColour(i).WithAlpha(0.45), Label = F1(m.WrecksPerMatch) });
        }
        AddBars(plot, bars);
        Ticks(plot, s.Models.Select((m, i) => (i * 3 + 0.5, m.Model)));
        // The bars wear their model's colour, so the legend's navy swatches show only the full
        // against the faded shade; the 0.45 must match the one used for the wreck bars.
        Legend(plot, ("kills", Navy), ("wrecks (lighter)", Navy.WithAlpha(0.45)));
        return plot;
    }

    private static Plot WeaponShare(SimulationSummary s)
    {
        var plot = New($"Share of each weapon in kills ({s.Kills} kills)", "share of kills (%)");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Weapons.Count; i++)
        {
            double pct = s.KillShare(s.Weapons[i]) * 100.0;
            bars.Add(new Bar { Position = i, Value = pct, FillColor = i % 2 == 0 ? Navy : Grey, Label = F1(pct) + " %" });
        }
        AddBars(plot, bars);
        Ticks(plot, s.Weapons.Select((w, i) => ((double)i, Skidfire.Game.Results.StatsPanel.WeaponLabel(w.Weapon))));
        return plot;
    }

    private static Plot Targeted(SimulationSummary s)
    {
        var plot = New("How often each car is the target of the others", "share of all chasing time (%)");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Models.Count; i++)
        {
            double pct = s.TargetedShare(s.Models[i]) * 100.0;
            bars.Add(new Bar { Position = i, Value = pct, FillColor = ModelColour(i), Label = F1(pct) + " %" });
        }
        double you = s.PlayerTargetedShare * 100.0;
        // The player's bar stands half a unit further off than the model bars do from each other:
        // with five models at 0 to 4 it sits at 5.5. Its tick below must use the same position.
        bars.Add(new Bar { Position = s.Models.Count + 0.5, Value = you, FillColor = Gold, Label = F1(you) + " %" });
        AddBars(plot, bars);
        Ticks(plot, s.Models.Select((m, i) => ((double)i, m.Model)).Append((s.Models.Count + 0.5, "the player")));
        return plot;
    }

    private static Plot SpawnWrecks(SimulationSummary s)
    {
        var plot = New($"Wrecks within {MatchStats.SpawnWreckSeconds:0} s after protection ended ({s.SpawnWrecks} of {s.Wrecks} wrecks)", "spawn wrecks per 100 car-matches");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Models.Count; i++)
        {
            var m = s.Models[i];
            // A model that never drove gets 0 instead of a division by zero. Otherwise 3 spawn
            // wrecks over 60 cars give 5.0.
            double per100 = m.Cars == 0 ? 0 : m.SpawnWrecks * 100.0 / m.Cars;
            bars.Add(new Bar { Position = i, Value = per100, FillColor = ModelColour(i), Label = F1(per100) });
        }
        AddBars(plot, bars);
        Ticks(plot, s.Models.Select((m, i) => ((double)i, m.Model)));
        return plot;
    }

    private static Plot HitRates(SimulationSummary s)
    {
        var homing = s.Homing;
        var plot = New($"Hit rate by weapon (homing missile: {homing.Hits} hits of {homing.Shots} shots)", "hits per shot (%)");
        var bars = new List<Bar>();
        // Counts the bars drawn, not the weapons seen, so a skipped weapon leaves no hole and the
        // labels stay under their bars.
        int n = 0;
        var labels = new List<(double, string)>();
        foreach (var w in s.Weapons)
        {
            // Without shots there is no rate to show, and a bar at 0 % would read as a weapon that
            // always missed.
            if (w.Shots == 0) continue;
            double pct = w.HitRate * 100.0;
            bool isHoming = w == homing;
            bars.Add(new Bar { Position = n, Value = pct, FillColor = isHoming ? Gold : Navy, Label = F1(pct) + " %" });
            labels.Add((n, Skidfire.Game.Results.StatsPanel.WeaponLabel(w.Weapon)));
            n++;
        }
        AddBars(plot, bars);
        Ticks(plot, labels);
        return plot;
    }

    private static Plot HeldStill(SimulationSummary s)
    {
        var plot = New($"Time held still by car model (pins over {MatchStats.PinSeconds:0} s: {s.Pins})",
            // What counts as still: slow along the floor while touching something (a car in flight is not held).
            $"seconds per car per match under {MatchStats.StillSpeed:0} u/s along the floor, touching something");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Models.Count; i++)
        {
            var m = s.Models[i];
            // The bar's height is the seconds alone; the pin count appears only in the label.
            bars.Add(new Bar { Position = i, Value = m.StillPerMatch, FillColor = ModelColour(i), Label = F1(m.StillPerMatch) + " s, " + m.Pins.ToString(CultureInfo.InvariantCulture) + " pins" });
        }
        AddBars(plot, bars);
        Ticks(plot, s.Models.Select((m, i) => ((double)i, m.Model)));
        return plot;
    }

    /// <summary>
    /// Uses the same three-unit spacing as KillsAndWrecks, but here colour tells wins from podiums
    /// and the model is named only by its tick.
    /// </summary>
    private static Plot PlayerWins(SimulationSummary s)
    {
        var plot = New($"The player's car (autopilot): wins and podiums by model, {s.Matches} matches", "share of its matches (%)");
        var bars = new List<Bar>();
        for (int i = 0; i < s.Models.Count; i++)
        {
            var m = s.Models[i];
            bars.Add(new Bar { Position = i * 3, Value = m.PlayerWinRate * 100, FillColor = Gold, Label = F1(m.PlayerWinRate * 100) });
            bars.Add(new Bar { Position = i * 3 + 1, Value = m.PlayerPodiumRate * 100, FillColor = Grey, Label = F1(m.PlayerPodiumRate * 100) });
        }
        AddBars(plot, bars);
        Ticks(plot, s.Models.Select((m, i) => (i * 3 + 0.5, m.Model)));
        Legend(plot, ("wins", Gold), ("podiums", Grey));
        return plot;
    }

    private static Plot New(string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title, size: 22);
        plot.YLabel(yLabel, size: 16);
        plot.Axes.Left.TickLabelStyle.FontSize = 14;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 16;
        // Hides the vertical grid lines, since the x positions are only slots for names; the
        // horizontal ones stay for reading values.
        plot.Grid.XAxisStyle.IsVisible = false;
        return plot;
    }

    private static void Legend(Plot plot, params (string label, Color colour)[] items)
    {
        // Entries are added by hand because all bars of a chart form one series, which cannot name
        // two kinds of bar.
        foreach (var (label, colour) in items)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = colour });
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.Legend.FontSize = 14;
    }

    private static void AddBars(Plot plot, List<Bar> bars)
    {
        var series = plot.Add.Bars(bars);
        series.ValueLabelStyle.FontSize = 15;
        // Bars grow from zero; head room keeps the labels (and a legend) inside the frame.
        double top = bars.Count == 0 ? 1 : Math.Max(1e-6, bars.Max(b => b.Value));
        // The tallest bar fills four fifths of the height: a top of 40 gives an axis up to 50. An
        // empty list uses 1, as Max would throw on it, and the 1e-6 floor keeps the axis from
        // having no height when all values are 0.
        plot.Axes.SetLimitsY(0, top * 1.25);
    }

    private static void Ticks(Plot plot, IEnumerable<(double position, string label)> ticks)
    {
        // Copied to a list first because the sequence is read twice, for positions and for labels.
        var list = ticks.ToList();
        plot.Axes.Bottom.SetTicks(list.Select(t => t.position).ToArray(), list.Select(t => t.label).ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
    }

    /// <summary>
    /// Wraps round, so a sixth model would share the first one's colour rather than run past the
    /// array.
    /// </summary>
    private static Color ModelColour(int i) => ModelColours[i % ModelColours.Length];

    /// <summary>
    /// One decimal with a point whatever the machine's culture: 12.34 becomes "12.3".
    /// </summary>
    private static string F1(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
}
