using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Stats;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Garage;

/// <summary>
/// The garage's career page: the player's totals over every match (matches, podiums, kills, wrecks,
/// kills per wreck, best streak, favourite weapon and car, coins earned) and a chart of the kills in
/// each of the last fifty matches, oldest on the left. It reads the career file's figures when it opens.
/// </summary>
public sealed class CareerPage : Component
{
    /// <summary>The figures' captions, in the order of <see cref="Figures"/>.</summary>
    public static readonly string[] Captions =
    {
        "MATCHES PLAYED", "PODIUMS", "WINS", "KILLS", "WRECKS", "KILLS PER WRECK", "BEST STREAK", "FAVOURITE WEAPON", "FAVOURITE CAR", "COINS EARNED",
    };

    public Entity? page;
    public Button? openButton;
    /// <summary>One value label per caption.</summary>
    public Text?[] values = Array.Empty<Text?>();
    /// <summary>One bar per recent match, filled from the bottom; the last is the latest match.</summary>
    public Image?[] bars = Array.Empty<Image?>();
    public Text? chartTop;
    public Text? chartEmpty;

    public bool IsOpen => page.IsAlive() && page.activeSelf;

    protected override void Awake()
    {
        if (page.IsAlive()) page.SetActive(false);
    }

    public void Open()
    {
        if (!page.IsAlive()) return;
        var career = Career.Current;
        Fill(career?.Totals ?? new CareerTotals());
        page.SetActive(true);
    }

    public void Close()
    {
        if (page.IsAlive()) page.SetActive(false);
    }

    /// <summary>The value shown beside each caption, for <paramref name="t"/>.</summary>
    public static string[] Figures(CareerTotals t) =>
    [
        N(t.matches),
        t.matches == 0 ? "0" : $"{N(t.podiums)}  ({Percent(t.podiums, t.matches)})",
        N(t.wins),
        N(t.kills),
        N(t.wrecks),
        t.matches == 0 ? "–" : t.KillWreckRatio.ToString("F2", CultureInfo.InvariantCulture),
        N(t.bestStreak),
        t.FavouriteWeapon is { } w && Enum.TryParse<WeaponKind>(w, out var kind) ? Results.StatsPanel.WeaponLabel(kind) : "–",
        t.FavouriteCar?.ToUpperInvariant() ?? "–",
        N(t.coins),
    ];

    public void Fill(CareerTotals totals)
    {
        var figures = Figures(totals);
        for (int i = 0; i < values.Length && i < figures.Length; i++)
            if (values[i].IsAlive()) values[i]!.text = figures[i];

        var recent = totals.recentKills;
        int most = 1;
        foreach (int k in recent) most = Math.Max(most, k);
        // The latest match sits at the right edge; older ones run leftwards.
        int offset = bars.Length - recent.Count;
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            if (!bar.IsAlive()) continue;
            int at = i - offset;
            bar.fillAmount = at >= 0 ? recent[at] / (float)most : 0f;
        }
        if (chartTop.IsAlive()) chartTop.text = N(most);
        if (chartEmpty.IsAlive()) chartEmpty.entity.SetActive(recent.Count == 0);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int part, int whole)
        => (100.0 * part / whole).ToString("F0", CultureInfo.InvariantCulture) + " %";
}
