/*
 * Folds the records of many simulated matches into totals per car model, per weapon and for the
 * whole run. Of creates the rows first and then passes the matches one by one to the private Add,
 * which does all the summing. Rows and totals hold only raw sums and maxima; rates and shares are
 * worked out when read and give 0 when there is nothing to divide by. The float sums depend on the
 * order of the matches, because rounding differs with the order of addition, so callers should
 * keep that order fixed.
 */
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Stats;

/// <summary>
/// What a simulation adds up to: per car model, per weapon and for the player's car. Sums run over
/// the matches in seed order, so the figures are the same whatever the number of threads.
/// </summary>
public sealed class SimulationSummary
{
    public sealed class ModelRow(string model)
    {
        public string Model { get; } = model;
        /// <summary>Car-matches of this model (player's and computer's).</summary>
        public int Cars { get; internal set; }
        public int ComputerCars { get; internal set; }
        public int Kills { get; internal set; }
        public int Wrecks { get; internal set; }
        public int ComputerKills { get; internal set; }
        public float TargetedSeconds { get; internal set; }
        public float StillSeconds { get; internal set; }
        public int Pins { get; internal set; }
        public float LongestStill { get; internal set; }
        public int SpawnWrecks { get; internal set; }
        public int PlayerMatches { get; internal set; }
        public int PlayerWins { get; internal set; }
        public int PlayerPodiums { get; internal set; }

        /// <summary>
        /// Divides by car-matches, not by matches: two cars of one model in the same match count as
        /// 2, so 6 kills between them give 3.0.
        /// </summary>
        public float KillsPerMatch => Cars == 0 ? 0f : Kills / (float)Cars;
        public float WrecksPerMatch => Cars == 0 ? 0f : Wrecks / (float)Cars;
        public float StillPerMatch => Cars == 0 ? 0f : StillSeconds / Cars;
        public float PlayerWinRate => PlayerMatches == 0 ? 0f : PlayerWins / (float)PlayerMatches;
        public float PlayerPodiumRate => PlayerMatches == 0 ? 0f : PlayerPodiums / (float)PlayerMatches;
    }

    public sealed class WeaponRow(WeaponKind weapon)
    {
        public WeaponKind Weapon { get; } = weapon;
        public int Kills { get; internal set; }
        public int Wrecks { get; internal set; }
        public int Shots { get; internal set; }
        public int Hits { get; internal set; }
        /// <summary>
        /// Hits count damage events and shots count firings, so one shot that damages two cars
        /// gives 2 / 1; the cap keeps the rate at 1.
        /// </summary>
        public float HitRate => Shots == 0 ? 0f : Math.Min(1f, Hits / (float)Shots);
    }

    public int Matches { get; private set; }
    public int Failed { get; private set; }
    public IReadOnlyList<string> Failures => failures;
    public int Kills { get; private set; }
    public int ComputerKills { get; private set; }
    public int Wrecks { get; private set; }
    public int SpawnWrecks { get; private set; }
    public int Pins { get; private set; }
    public int ComputerPins { get; private set; }
    public float LongestStill { get; private set; }
    public float TargetedSeconds { get; private set; }
    public float PlayerTargetedSeconds { get; private set; }
    public int PlayerWins { get; private set; }
    public int PlayerPodiums { get; private set; }
    public IReadOnlyList<ModelRow> Models => models;
    public IReadOnlyList<WeaponRow> Weapons => weapons;

    /// <summary>The player's share of all the time any car spent chasing another.</summary>
    public float PlayerTargetedShare => TargetedSeconds <= 0f ? 0f : PlayerTargetedSeconds / TargetedSeconds;
    /// <summary>
    /// Failed matches are left out of the divisor: 10 matches with 2 failed and 4 wins give 4 / 8 =
    /// 0.5.
    /// </summary>
    public float PlayerWinRate => Matches == 0 ? 0f : PlayerWins / (float)Matches;
    public float PlayerPodiumRate => Matches == 0 ? 0f : PlayerPodiums / (float)Matches;
    /// <summary>
    /// Needs the rows that Of creates; on a summary built directly with the constructor the list is
    /// empty and First throws.
    /// </summary>
    public WeaponRow Homing => weapons.First(w => w.Weapon == WeaponKind.TargetSystem);

    public float KillShare(ModelRow row) => Kills == 0 ? 0f : row.Kills / (float)Kills;
    /// <summary>
    /// Compares computer cars only with each other, so the player's kills change neither side of
    /// the division.
    /// </summary>
    public float ComputerKillShare(ModelRow row) => ComputerKills == 0 ? 0f : row.ComputerKills / (float)ComputerKills;
    public float TargetedShare(ModelRow row) => TargetedSeconds <= 0f ? 0f : row.TargetedSeconds / TargetedSeconds;
    public float KillShare(WeaponRow row) => Kills == 0 ? 0f : row.Kills / (float)Kills;

    /// <summary>
    /// Catalogue models come first, in catalogue order; a model found only in a record is appended
    /// when it first turns up.
    /// </summary>
    private readonly List<ModelRow> models = new();
    private readonly List<WeaponRow> weapons = new();
    private readonly List<string> failures = new();

    /// <summary>
    /// Every catalogue model and listed weapon gets its row before any match is read, so one that
    /// was never used still shows up with zeros.
    /// </summary>
    public static SimulationSummary Of(IReadOnlyList<SimulatedMatch> matches)
    {
        var s = new SimulationSummary();
        foreach (var m in CarModels.All) s.models.Add(new ModelRow(m.name));
        foreach (var w in SimulationCsv.Weapons) s.weapons.Add(new WeaponRow(w));
        foreach (var m in matches) s.Add(m);
        return s;
    }

    private void Add(SimulatedMatch m)
    {
        // A match without a record leaves only its failure message and count; no other figure
        // moves.
        if (m.Record is not { } record)
        {
            Failed++;
            failures.Add($"match {m.Number} (seed {m.Seed}): {m.Failure}");
            return;
        }
        Matches++;
        foreach (var c in record.Cars)
        {
            var row = ModelOf(c.model);
            row.Cars++;
            row.Kills += c.Kills;
            row.Wrecks += c.Wrecks;
            row.TargetedSeconds += c.targetedSeconds;
            row.StillSeconds += c.stillTime;
            row.Pins += c.pins;
            // The longest still span is a maximum over cars, not a sum: spans of 4 s and 7 s leave
            // 7.
            row.LongestStill = MathF.Max(row.LongestStill, c.longestStill);
            row.SpawnWrecks += c.spawnWrecks;
            Kills += c.Kills;
            Wrecks += c.Wrecks;
            SpawnWrecks += c.spawnWrecks;
            Pins += c.pins;
            LongestStill = MathF.Max(LongestStill, c.longestStill);
            TargetedSeconds += c.targetedSeconds;
            if (c.isPlayer)
            {
                row.PlayerMatches++;
                PlayerTargetedSeconds += c.targetedSeconds;
                // The two tests are separate on purpose of counting: first place adds a win and a
                // podium, third place only a podium.
                if (c.place == 1) { row.PlayerWins++; PlayerWins++; }
                if (c.place <= 3) { row.PlayerPodiums++; PlayerPodiums++; }
            }
            else
            {
                row.ComputerCars++;
                row.ComputerKills += c.Kills;
                ComputerKills += c.Kills;
                ComputerPins += c.pins;
            }
            // The weapon's enum value is the index into the per-car tables, the same slot
            // MatchStats counts into. Slot 0, where it puts kinds outside the table, is read only
            // if a listed weapon has that value.
            foreach (var w in weapons)
            {
                int i = (int)w.Weapon;
                w.Kills += c.kills[i];
                w.Wrecks += c.wrecks[i];
                w.Shots += c.shots[i];
                w.Hits += c.hits[i];
            }
        }
    }

    /// <summary>
    /// Matches the name exactly, including case. An unknown name gets a new row instead of being
    /// dropped, so the model rows together still account for every car.
    /// </summary>
    private ModelRow ModelOf(string model)
    {
        foreach (var row in models)
            if (row.Model == model) return row;
        var added = new ModelRow(model);
        models.Add(added);
        return added;
    }
}
