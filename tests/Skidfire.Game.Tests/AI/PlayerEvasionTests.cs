using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Settings;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.AI;

public class PlayerEvasionTests
{
    private readonly record struct Run(float nearest, float evadedAt, bool evaded);

    // A computer car runs at the player's car, which waits with its minigun or spike ring turning.
    private static Run RunAtPlayer(Difficulty level, Action<WeaponManager> arm, float start = 40f)
    {
        using var host = new GameTestHost(seed: 3);
        CarController? runner = null, player = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            runner = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 0f);
            player = GameTestHost.Car(CarModels.Viper, isPlayer: true, new Vector3(0f, 1.2f, start), heading: 180f);
        });
        var driver = runner!.GetComponent<SimpleAIDriver>()!;
        host.Step();
        driver.difficulty = level;
        player!.carLocked = true;
        arm(player.GetComponent<WeaponManager>()!);
        float nearest = float.PositiveInfinity, evadedAt = float.NaN;
        for (int i = 0; i < 60 * 3; i++)
        {
            host.Step();
            var offset = runner.transform.position - player.transform.position;
            float d = new Vector2(offset.X, offset.Z).Length();
            nearest = MathF.Min(nearest, d);
            if (driver.IsEvadingPlayer && float.IsNaN(evadedAt)) evadedAt = d;
        }
        return new Run(nearest, evadedAt, !float.IsNaN(evadedAt));
    }

    private static void Minigun(WeaponManager w)
    {
        w._currentWeapon = WeaponNames.MiniGun;
        w.MiniGunActivate();
    }

    private static void Spikes(WeaponManager w)
    {
        w._currentWeapon = WeaponNames.Spikes;
        w.SpikesActivate();
    }

    [Theory]
    [InlineData(WeaponKind.MiniGun)]
    [InlineData(WeaponKind.Spikes)]
    public void FromHardUpAComputerCarTurnsAwayFromThePlayersRunningWeaponBeforeItReachesWhereANormalOneDrivesIn(WeaponKind weapon)
    {
        Action<WeaponManager> arm = weapon == WeaponKind.MiniGun ? Minigun : Spikes;
        float reach = (weapon == WeaponKind.MiniGun ? WeaponLoadout.MinigunRadius : WeaponLoadout.SpikesRadius) + 2f;
        var normal = RunAtPlayer(Difficulty.Normal, arm);
        Assert.False(normal.evaded);
        Assert.True(normal.nearest < reach, $"at Normal the car kept {normal.nearest:F1} off");
        foreach (var level in new[] { Difficulty.Hard, Difficulty.Expert })
        {
            var run = RunAtPlayer(level, arm);
            Assert.True(run.evaded, $"at {level} the car never turned away");
            Assert.True(run.evadedAt > reach, $"at {level} the car turned away only {run.evadedAt:F1} off");
            Assert.True(run.nearest > reach, $"at {level} the car came within {run.nearest:F1} of the weapon");
        }
    }

    // The chooser at the origin, a computer car 12 off, the player's car nearer, holding a weapon or not.
    [Theory]
    [InlineData(Difficulty.Normal, 10f, true, "Player")]
    [InlineData(Difficulty.Hard, 10f, false, "Player")]  // unarmed, the player is a rival like any
    [InlineData(Difficulty.Hard, 10f, true, "Rival")]
    [InlineData(Difficulty.Hard, 5f, true, "Player")]    // armed but far the nearest
    [InlineData(Difficulty.Expert, 5f, true, "Rival")]
    public void FromHardUpAComputerCarLeavesAnArmedPlayerForARivalThatCannotShootBack(Difficulty level, float playerDistance, bool armed, string expected)
    {
        using var f = new DriverFixture();
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)level);
        var chooser = f.Car("Chooser", Vector3.Zero);
        f.Target("Rival", new Vector3(12f, 0f, 0f));
        var player = f.Target("Player", new Vector3(0f, 0f, playerDistance), tag: GameTags.Player);
        var weapons = player.AddComponent<WeaponManager>();
        if (armed) weapons._currentWeapon = WeaponNames.Cannon;
        f.Step();
        Assert.Equal(expected, chooser.FindNearestEnemy()!.entity.name);
    }

    // The player's car waits with a cannon or missile, pointing at a computer car driving off ahead of it.
    private static float SidewaysOffTheLine(Difficulty level, string weapon)
    {
        using var host = new GameTestHost(seed: 3);
        CarController? runner = null, player = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            runner = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 0f);
            player = GameTestHost.Car(CarModels.Viper, isPlayer: true, new Vector3(0.4f, 1.2f, -7f), heading: 0f);
        });
        var driver = runner!.GetComponent<SimpleAIDriver>()!;
        host.Step();
        driver.difficulty = level;
        player!.carLocked = true;
        player.GetComponent<WeaponManager>()!._currentWeapon = weapon;
        host.Step(60 * 2);
        return MathF.Abs(runner.transform.position.X - player.transform.position.X);
    }

    [Theory]
    [InlineData(WeaponNames.Cannon)]
    [InlineData(WeaponNames.Missile)]
    public void FromHardUpAComputerCarStepsOutOfTheLineAheadOfThePlayersCannonOrMissile(string weapon)
    {
        float normal = SidewaysOffTheLine(Difficulty.Normal, weapon);
        Assert.True(normal < 1f, $"at Normal the car moved {normal:F2} off the line");
        foreach (var level in new[] { Difficulty.Hard, Difficulty.Expert })
        {
            float off = SidewaysOffTheLine(level, weapon);
            Assert.True(off > 4f, $"at {level} the car moved only {off:F2} off the line");
        }
    }

    // An unarmed computer car between two boxes: the nearer lies by the player's car, whose minigun turns.
    [Theory]
    [InlineData(Difficulty.Normal, "By the player")]
    [InlineData(Difficulty.Hard, "Farther off")]
    [InlineData(Difficulty.Expert, "Farther off")]
    public void FromHardUpAnUnarmedComputerCarLeavesTheBoxByThePlayersRunningMinigunForLater(Difficulty level, string expected)
    {
        using var host = new GameTestHost(seed: 3);
        CarController? seeker = null, player = null;
        Entity? near = null, far = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            seeker = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 0f);
            player = GameTestHost.Car(CarModels.Viper, isPlayer: true, new Vector3(0f, 1.2f, 30f), heading: 180f);
            near = Box("By the player", new Vector3(0f, 1f, 24f));
            far = Box("Farther off", new Vector3(-32f, 1f, 0f));
        });
        var driver = seeker!.GetComponent<SimpleAIDriver>()!;
        driver.mysteryBoxes = [near!.transform, far!.transform];
        host.Step();
        driver.difficulty = level;
        player!.carLocked = true;
        Minigun(player.GetComponent<WeaponManager>()!);
        host.Step();
        driver.currentTarget = null;
        driver.ScanForMysteryBoxesOptimized();
        Assert.Equal(expected, driver.currentTarget!.entity.name);
    }

    private static Entity Box(string name, Vector3 at)
    {
        var box = new Entity(name) { tag = GameTags.MysteryBox };
        box.transform.position = at;
        box.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.4f, 1.4f, 1.4f); c.isTrigger = true; });
        return box;
    }
}
