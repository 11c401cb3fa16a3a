using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Health;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.AI;

public class DodgingTests
{
    // A car lays its mines across the road of a rival coming up behind it.
    private static (float damage, int dodges) RunAtMines(Difficulty level, int seed)
    {
        using var host = new GameTestHost(seed: seed);
        CarController? chaser = null, layer = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            chaser = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 0f);
            layer = GameTestHost.Car(CarModels.Viper, isPlayer: false, new Vector3(0f, 1.2f, 22f), heading: 0f);
        });
        var driver = chaser!.GetComponent<SimpleAIDriver>()!;
        var mines = layer!.GetComponent<Mine>()!;
        host.Step();
        driver.difficulty = level;
        mines.AiDeploy();
        float start = chaser.GetComponent<CarHealth>()!.currentHealth;
        int dodges = 0;
        bool was = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            host.Step();
            if (driver.IsDodging && !was) dodges++;
            was = driver.IsDodging;
        }
        return (start - chaser.GetComponent<CarHealth>()!.currentHealth, dodges);
    }

    // Whether a driver dodges is its level's chance, so the same road is driven over several seeds.
    [Fact]
    public void ADriverAtExpertOftenSwervesAroundMinesLaidInItsPathWhereANormalOneDrivesOverThem()
    {
        int normalHit = 0, expertClear = 0, normalDodges = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var (normalDamage, dodged) = RunAtMines(Difficulty.Normal, seed);
            normalDodges += dodged;
            if (normalDamage > 0f) normalHit++;
            if (RunAtMines(Difficulty.Expert, seed).damage == 0f) expertClear++;
        }
        Assert.Equal(0, normalDodges);
        Assert.Equal(6, normalHit);
        Assert.True(expertClear >= 2, $"at Expert only {expertClear} of 6 runs got past the mines");
    }
}
