using Skidfire.Game.Weapons;

namespace Skidfire.Game.Stats;

/// <summary>
/// One car's figures over one match. Every table is sized when the car joins the match, so that
/// counting during the match allocates nothing; weapon tables are indexed by <see cref="WeaponKind"/>.
/// </summary>
public sealed class CarStats
{
    public static readonly int WeaponSlots = Enum.GetValues<WeaponKind>().Length;

    public CarStats(int index, string name, string model, bool isPlayer, int carCount)
    {
        this.index = index;
        this.name = name;
        this.model = model;
        this.isPlayer = isPlayer;
        targeting = new float[carCount];
    }

    /// <summary>The car's place in the match's registration order.</summary>
    public readonly int index;
    /// <summary>The name on the scoreboard ("You" for the player).</summary>
    public readonly string name;
    /// <summary>The car model's name.</summary>
    public readonly string model;
    public readonly bool isPlayer;

    /// <summary>Cars this car wrecked, by the weapon that did it.</summary>
    public readonly int[] kills = new int[WeaponSlots];
    /// <summary>Times this car was wrecked, by the weapon (or the kill volume) that did it.</summary>
    public readonly int[] wrecks = new int[WeaponSlots];
    public readonly float[] damageDealt = new float[WeaponSlots];
    public readonly float[] damageTaken = new float[WeaponSlots];
    /// <summary>Projectiles launched, mines laid, minigun ticks, spike-ball activations.</summary>
    public readonly int[] shots = new int[WeaponSlots];
    /// <summary>Hits on another car, one per damage it took from this car.</summary>
    public readonly int[] hits = new int[WeaponSlots];
    /// <summary>Seconds this car held each other car (by index) as its target.</summary>
    public readonly float[] targeting;

    public int boxes;
    public int streak;
    public int longestStreak;
    public int wallHits;
    /// <summary>Wrecks within <see cref="MatchStats.SpawnWreckSeconds"/> of the end of the car's protection.</summary>
    public int spawnWrecks;
    /// <summary>Spans of standing still longer than <see cref="MatchStats.PinSeconds"/>.</summary>
    public int pins;
    public float timeAlive;
    public float distance;
    public float driftTime;
    /// <summary>Seconds in play below <see cref="MatchStats.StillSpeed"/>, touching something (not in flight).</summary>
    public float stillTime;
    public float longestStill;
    /// <summary>Seconds the other cars, added up, held this car as their target.</summary>
    public float targetedSeconds;
    /// <summary>1 for the most kills; equal kills keep the registration order, as the podium does.</summary>
    public int place;

    public int Kills => Sum(kills);
    public int Wrecks => Sum(wrecks);
    public float DamageDealt => Sum(damageDealt);
    public float DamageTaken => Sum(damageTaken);
    public int Shots => Sum(shots);
    public int Hits => Sum(hits);
    public float TargetingSeconds => Sum(targeting);

    /// <summary>Hits per shot over every weapon, 0 when nothing was fired.</summary>
    public float Accuracy => Shots == 0 ? 0f : Math.Min(1f, Hits / (float)Shots);

    /// <summary>The weapon with the most kills, None when there were none (ties go to the first in the table).</summary>
    public WeaponKind FavouriteWeapon
    {
        get
        {
            int best = 0;
            for (int i = 1; i < kills.Length; i++)
                if (kills[i] > kills[best]) best = i;
            return kills[best] > 0 ? (WeaponKind)best : WeaponKind.None;
        }
    }

    private static int Sum(int[] values)
    {
        int n = 0;
        foreach (int v in values) n += v;
        return n;
    }

    private static float Sum(float[] values)
    {
        float n = 0f;
        foreach (float v in values) n += v;
        return n;
    }
}
