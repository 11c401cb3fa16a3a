using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Stats;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Results;

/// <summary>
/// The results screen's STATS page: the player's kills by weapon as small bars under the weapons'
/// icons, and one line of figures for the player and for each rival (kills, wrecks, damage dealt and
/// taken, accuracy, best streak, distance, drift time). Its button shows once the results have
/// played out and the way on is offered; the page fills from the finished match when it opens.
/// </summary>
public sealed class StatsPanel : Component
{
    /// <summary>The weapons a car can hold, in the order the bars show them.</summary>
    public static readonly WeaponKind[] BarWeapons =
        { WeaponKind.Cannon, WeaponKind.TargetSystem, WeaponKind.Missile, WeaponKind.Mine, WeaponKind.MiniGun, WeaponKind.Spikes };

    /// <summary>The weapon's name as the statistics show it, under its icon.</summary>
    public static string WeaponLabel(WeaponKind kind) => kind switch
    {
        WeaponKind.Cannon => "CANNON",
        WeaponKind.TargetSystem => "HOMING",
        WeaponKind.Missile => "MISSILE",
        WeaponKind.Mine => "MINES",
        WeaponKind.MiniGun => "MINIGUN",
        WeaponKind.Spikes => "SPIKES",
        WeaponKind.KillVolume => "ARENA",
        _ => "",
    };

    public ResultsManager? results;
    public Button? statsButton;
    public Entity? page;
    /// <summary>One bar per <see cref="BarWeapons"/> entry, filled from the bottom.</summary>
    public Image?[] weaponBars = Array.Empty<Image?>();
    public Text?[] weaponCounts = Array.Empty<Text?>();
    /// <summary>Rows of cells: the player first, then the rivals in registration order.</summary>
    public Text?[][] rows = Array.Empty<Text?[]>();
    public Text? summaryText;

    private bool buttonShown;

    public bool IsOpen => page.IsAlive() && page.activeSelf;

    protected override void Awake()
    {
        if (page.IsAlive()) page.SetActive(false);
        if (statsButton.IsAlive()) statsButton.entity.SetActive(false);
        else Log.Warning("StatsPanel has no STATS button; the match statistics cannot be opened");
    }

    protected override void Update()
    {
        bool offered = !IsOpen && WayOnShowing();
        if (offered == buttonShown || !statsButton.IsAlive()) return;
        buttonShown = offered;
        statsButton.entity.SetActive(offered);
    }

    // The results are over once a way on (continue, no thanks, double coins) is on screen.
    private bool WayOnShowing()
    {
        var r = results;
        if (!r.IsAlive() || !r.isShowingResults) return false;
        return Showing(r.continueButton) || Showing(r.noThanksButton) || Showing(r.doubleCoinsButton);
    }

    private static bool Showing(Entity? e) => e.IsAlive() && e.activeInHierarchy;

    public void Open()
    {
        if (!page.IsAlive()) return;
        var match = MatchStats.Instance;
        var cars = match.IsAlive() ? match.Cars : null;
        if (cars is null || cars.Count == 0)
        {
            Log.Warning("No match statistics to show");
            return;
        }
        Fill(cars);
        page.SetActive(true);
        if (statsButton.IsAlive()) statsButton.entity.SetActive(false);
        buttonShown = false;
    }

    public void Close()
    {
        if (page.IsAlive()) page.SetActive(false);
    }

    /// <summary>Writes the figures of <paramref name="cars"/> into the page (the player's line first).</summary>
    public void Fill(IReadOnlyList<CarStats> cars)
    {
        CarStats? player = null;
        foreach (var c in cars)
            if (c.isPlayer) { player = c; break; }
        player ??= cars[0];

        int most = 1;
        foreach (var w in BarWeapons) most = Math.Max(most, player.kills[(int)w]);
        for (int i = 0; i < BarWeapons.Length; i++)
        {
            int kills = player.kills[(int)BarWeapons[i]];
            if (i < weaponBars.Length && weaponBars[i].IsAlive()) weaponBars[i]!.fillAmount = kills / (float)most;
            if (i < weaponCounts.Length && weaponCounts[i].IsAlive()) weaponCounts[i]!.text = kills.ToString(CultureInfo.InvariantCulture);
        }

        int row = 0;
        FillRow(row++, player);
        foreach (var c in cars)
            if (c != player) FillRow(row++, c);
        for (; row < rows.Length; row++)
            foreach (var cell in rows[row]) if (cell.IsAlive()) cell.text = "";

        if (summaryText.IsAlive())
            summaryText.text = string.Format(CultureInfo.InvariantCulture,
                "Boxes {0}  ·  Wall hits {1}  ·  Time alive {2}  ·  Held still {3}",
                player.boxes, player.wallHits, Seconds(player.timeAlive), Seconds(player.stillTime));
    }

    /// <summary>The cells of one line, in the order of the page's columns.</summary>
    public static string[] Line(CarStats c) =>
    [
        c.name,
        c.Kills.ToString(CultureInfo.InvariantCulture),
        c.Wrecks.ToString(CultureInfo.InvariantCulture),
        c.DamageDealt.ToString("F0", CultureInfo.InvariantCulture),
        c.DamageTaken.ToString("F0", CultureInfo.InvariantCulture),
        c.Shots == 0 ? "–" : (c.Accuracy * 100f).ToString("F0", CultureInfo.InvariantCulture) + " %",
        c.longestStreak.ToString(CultureInfo.InvariantCulture),
        Distance(c.distance),
        Seconds(c.driftTime),
    ];

    private void FillRow(int row, CarStats c)
    {
        if (row >= rows.Length) return;
        var cells = rows[row];
        var line = Line(c);
        for (int i = 0; i < cells.Length && i < line.Length; i++)
            if (cells[i].IsAlive()) cells[i]!.text = line[i];
    }

    private static string Distance(float units) => units >= 1000f
        ? (units / 1000f).ToString("F1", CultureInfo.InvariantCulture) + " km"
        : units.ToString("F0", CultureInfo.InvariantCulture) + " m";

    private static string Seconds(float s) => s.ToString("F0", CultureInfo.InvariantCulture) + " s";
}
