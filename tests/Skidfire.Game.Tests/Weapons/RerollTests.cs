using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

/// <summary>The pickup rerolls, checked as distributions over many seeded draws.</summary>
public class RerollTests
{
    private const int Draws = 6000;
    private static readonly string[] BoxNames =
        { WeaponNames.TargetSystem, WeaponNames.Mine, WeaponNames.Spikes, WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun };

    private static WeaponManager Manager(CombatFixture f, bool isPlayer, bool chance)
    {
        var car = f.Car(isPlayer ? "You" : "Bot", new Vector3(0f, 1f, -40f), isPlayer);
        f.Step();
        var wm = car.GetComponent<WeaponManager>()!;
        wm.Chance = chance;
        return wm;
    }

    private static Dictionary<string, int> FirstPickups(WeaponManager wm)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < Draws; i++)
        {
            wm.initialWeaponPickup = false;
            string offered = BoxNames[Skidfire.Engine.Random.Range(0, BoxNames.Length)];
            string got = wm.Reroll(offered);
            counts[got] = counts.GetValueOrDefault(got) + 1;
            Assert.True(wm.initialWeaponPickup);
        }
        return counts;
    }

    [Fact]
    public void APlayersFirstWeaponIsNeverTheSpikeBallAndEachOfTheOtherFiveComesOneTimeInFive()
    {
        using var f = new CombatFixture(seed: 21);
        var counts = FirstPickups(Manager(f, isPlayer: true, chance: true));
        Assert.False(counts.ContainsKey(WeaponNames.Spikes));
        Assert.Equal(5, counts.Count);
        foreach (var n in counts.Values) Assert.InRange(n / (double)Draws, 0.2 - 0.025, 0.2 + 0.025);
        Assert.Contains(f.Warnings, m => m.StartsWith("Player rerolled Spikes to ", StringComparison.Ordinal) && m.EndsWith(" (initial pickup)", StringComparison.Ordinal));
    }

    [Fact]
    public void AComputerCarsFirstSpikeBallBecomesOneOfTheFourStrongWeaponsNeverTheHomingMissile()
    {
        using var f = new CombatFixture(seed: 22);
        var counts = FirstPickups(Manager(f, isPlayer: false, chance: false));
        Assert.False(counts.ContainsKey(WeaponNames.Spikes));
        // A box's own homing missile still stands on a first pickup: 1/6; the other four share the rest.
        Assert.InRange(counts[WeaponNames.TargetSystem] / (double)Draws, 1 / 6.0 - 0.025, 1 / 6.0 + 0.025);
        foreach (var w in new[] { WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun, WeaponNames.Mine })
            Assert.InRange(counts[w] / (double)Draws, 5 / 24.0 - 0.025, 5 / 24.0 + 0.025);

        // Offered the spike ball outright, the first pickup is never the homing missile.
        var wm = Manager(f, isPlayer: false, chance: false);
        for (int i = 0; i < 500; i++)
        {
            wm.initialWeaponPickup = false;
            Assert.NotEqual(WeaponNames.TargetSystem, wm.Reroll(WeaponNames.Spikes));
        }
        Assert.Contains(f.Warnings, m => m.StartsWith("AI rerolled Spikes to ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, WeaponNames.Spikes, 0.3)]
    [InlineData(false, WeaponNames.TargetSystem, 0.3)]
    [InlineData(true, WeaponNames.Spikes, 0.3)]
    [InlineData(true, WeaponNames.TargetSystem, 1.0)]
    [InlineData(false, WeaponNames.Cannon, 1.0)]
    public void WithChanceALaterStrongPickupSurvivesOnlyALuckyRoll(bool isPlayer, string offered, double kept)
    {
        using var f = new CombatFixture(seed: 23);
        var wm = Manager(f, isPlayer, chance: true);
        wm.initialWeaponPickup = true;
        int same = 0;
        var replacements = new HashSet<string>();
        for (int i = 0; i < Draws; i++)
        {
            string got = wm.Reroll(offered);
            if (got == offered) same++;
            else replacements.Add(got);
        }
        Assert.InRange(same / (double)Draws, kept - 0.025, kept + 0.025);
        if (kept < 1.0)
        {
            Assert.Equal(new HashSet<string> { WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun, WeaponNames.Mine }, replacements);
            string who = isPlayer ? "Player" : "AI";
            Assert.Contains(who + " kept " + offered + " (lucky roll!)", f.Warnings);
            Assert.Contains(f.Warnings, m => m.StartsWith(who + " rerolled ", StringComparison.Ordinal) && m.EndsWith(" from OP weapon", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(WeaponNames.Spikes)]
    [InlineData(WeaponNames.TargetSystem)]
    public void WithoutChanceALaterPickupIsTakenAsItComes(string offered)
    {
        using var f = new CombatFixture(seed: 24);
        var wm = Manager(f, isPlayer: false, chance: false);
        wm.initialWeaponPickup = true;
        for (int i = 0; i < 200; i++) Assert.Equal(offered, wm.Reroll(offered));
    }
}
