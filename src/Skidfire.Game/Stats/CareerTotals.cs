using Skidfire.Game.Weapons;

namespace Skidfire.Game.Stats;

/// <summary>The player's figures over every match played: what the career page shows and the career file keeps.</summary>
public sealed class CareerTotals
{
    /// <summary>How many matches the kills chart goes back.</summary>
    public const int RecentMatches = 50;

    public int matches;
    public int podiums;
    public int wins;
    public int kills;
    public int wrecks;
    public int bestStreak;
    public int coins;
    /// <summary>Kills by weapon name (the <see cref="WeaponKind"/> names).</summary>
    public readonly SortedDictionary<string, int> killsByWeapon = new(StringComparer.Ordinal);
    /// <summary>Matches played by car model name.</summary>
    public readonly SortedDictionary<string, int> matchesByCar = new(StringComparer.Ordinal);
    /// <summary>The player's kills in each of the last matches, oldest first.</summary>
    public readonly List<int> recentKills = new();

    /// <summary>Kills per wreck; the kills themselves while never wrecked.</summary>
    public float KillWreckRatio => wrecks == 0 ? kills : kills / (float)wrecks;

    public string? FavouriteWeapon => MostOf(killsByWeapon);
    public string? FavouriteCar => MostOf(matchesByCar);

    /// <summary>Adds one match of the player's car, <paramref name="player"/>.</summary>
    public void Add(CarStats player)
    {
        ArgumentNullException.ThrowIfNull(player);
        matches = Saturating(matches, 1);
        if (player.place <= 3) podiums = Saturating(podiums, 1);
        if (player.place == 1) wins = Saturating(wins, 1);
        kills = Saturating(kills, player.Kills);
        wrecks = Saturating(wrecks, player.Wrecks);
        bestStreak = Math.Max(bestStreak, player.longestStreak);
        for (int i = 0; i < player.kills.Length; i++)
        {
            if (player.kills[i] == 0) continue;
            string weapon = ((WeaponKind)i).ToString();
            killsByWeapon[weapon] = Saturating(killsByWeapon.GetValueOrDefault(weapon), player.kills[i]);
        }
        matchesByCar[player.model] = Saturating(matchesByCar.GetValueOrDefault(player.model), 1);
        recentKills.Add(player.Kills);
        if (recentKills.Count > RecentMatches) recentKills.RemoveRange(0, recentKills.Count - RecentMatches);
    }

    public void AddCoins(int earned)
    {
        if (earned > 0) coins = Saturating(coins, earned);
    }

    private static int Saturating(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    // The one with the most; ties go to the first name in order, so the page never flickers between two.
    private static string? MostOf(SortedDictionary<string, int> counts)
    {
        string? best = null;
        int most = 0;
        foreach (var (name, n) in counts)
            if (n > most) { best = name; most = n; }
        return best;
    }
}
