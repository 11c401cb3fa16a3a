using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Health;
using Skidfire.Game.Settings;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class MineTests
{
    private static Vector3 MineAt(Mine layer, int index) => layer._activeMines![index].transform.position;

    [Fact]
    public void ATapLaysThreeMinesHalfASecondApartAlongThePathThenTheWeaponIsSpent()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        f.Step();
        var layer = Arm<Mine>(you, WeaponNames.Mine);
        f.Touches.TouchDown(new Vector2(900, 500));
        f.Step(6);
        f.Touches.TouchUp();
        f.Step();                                     // the lift is read: the first mine drops now
        float dropped = f.Now;
        Assert.Equal(1, layer.LaidCount);
        // Dropped behind the rear bumper, down at the floor, not under the car.
        var behind = MineAt(layer, 0) - you.transform.position;
        Assert.True(Vector3.Dot(behind, you.transform.forward) < -2.5f && behind.Y < -0.3f, $"laid at {behind} from the car");
        Tap(f);                                       // a second tap while laying does nothing
        var laid = new List<(float at, int count)>();
        for (int i = 0; i < 100; i++)
        {
            you.transform.position += new Vector3(0f, 0f, 0.1f);    // driving on: the mines trail behind
            f.Step();
            if (laid.Count == 0 || laid[^1].count != layer.LaidCount) laid.Add((f.Now - dropped, layer.LaidCount));
        }
        Assert.Equal(new[] { 2, 3 }, laid.Select(l => l.count).Skip(1));
        Assert.InRange(laid[1].at, 0.49f, 0.52f);
        Assert.InRange(laid[2].at, 0.99f, 1.02f);
        Assert.True(MineAt(layer, 0).Z < MineAt(layer, 1).Z && MineAt(layer, 1).Z < MineAt(layer, 2).Z);
        Assert.False(layer.enabled);
        Assert.Null(Manager(you)._currentWeapon);
        Assert.Equal(3, layer.LaidCount);
    }

    // Touches steer the player's car: only a quick one lays, and never a computer car's mines.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayersQuickTapLaysAndOnlyThePlayerFeelsAndHearsEachDrop(bool isPlayer)
    {
        var haptics = new RecordingHapticsDevice();
        using var f = new CombatFixture();
        HapticsDevice.Use(f.Host, haptics);
        var car = f.Car("Layer", At(0f, 0f), isPlayer: isPlayer);
        f.Step();
        var layer = Arm<Mine>(car, WeaponNames.Mine);
        var ears = SourceEars.On(f.Host, layer.MinePopAudioSource);
        Tap(f, frames: 15);                           // 0.25 s: a steering touch
        Assert.Equal(0, layer.LaidCount);
        Tap(f, frames: 9);                            // 0.15 s
        Assert.Equal(isPlayer ? 1 : 0, layer.LaidCount);
        if (!isPlayer)
        {
            layer.AiDeploy();
            layer.AiDeploy();
            f.Step();
            layer.AiDeploy();                         // asked again and again: still one set of three
        }
        f.RunFor(2f);
        Assert.Equal(3, layer.LaidCount);
        Assert.Equal(isPlayer ? 3 : 0, haptics.Entries.Count(e => e.preset == HapticPreset.SoftImpact));
        Assert.Equal(isPlayer ? 3 : 0, ears.startedAt.Count);
    }

    [Fact]
    public void TwoMinesWreckACarForTheLayerWhileTheLayerDrivesOverItsOwnUnharmed()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var victim = f.Car("Victim", At(30f, 0f));
        f.Step();
        var layer = Arm<Mine>(bot, WeaponNames.Mine);
        layer.AiDeploy();
        for (int i = 0; i < 96; i++)
        {
            bot.transform.position += new Vector3(0f, 0f, 0.2f);     // 12 units a second: mines 6 apart
            f.Step();
        }
        Assert.Equal(3, layer.LaidCount);

        bot.transform.position = MineAt(layer, 2) + new Vector3(0f, 0.85f, 0f);
        f.Step(3);
        Assert.Equal(100f, HealthOf(bot).currentHealth);
        Assert.Equal(3, layer.LaidCount);
        bot.transform.position = At(0f, -40f);

        // A wreck rolls over a mine harmlessly and leaves it armed.
        var wreck = f.Car("Wreck", At(-30f, 0f));
        f.Step();
        HealthOf(wreck).TakeDamage(100f, null);
        Pin(wreck);
        wreck.transform.position = MineAt(layer, 1) + new Vector3(0f, 0.85f, 0f);
        f.Step(3);
        Assert.Equal(3, layer.LaidCount);
        Assert.Equal(0, Blasts(CombatArena.MineBlast));
        wreck.transform.position = At(-30f, 0f);

        victim.transform.position = MineAt(layer, 0) + new Vector3(0f, 0.85f, 0f);
        f.Step(3);
        Assert.Equal(25f, HealthOf(victim).currentHealth);
        Assert.Equal(2, layer.LaidCount);
        Assert.Equal(1, Blasts(CombatArena.MineBlast));
        victim.transform.position = At(30f, 0f);
        f.Step(2);
        victim.transform.position = MineAt(layer, 0) + new Vector3(0f, 0.85f, 0f);
        f.Step(3);
        Assert.True(HealthOf(victim).isDead);
        Assert.Equal(1, f.Board.GetScore(bot));
        Assert.Equal(1, layer.LaidCount);
    }

    [Fact]
    public void ThePlayerHitByAComputersMineFeelsItAndTheBlastShowsAboveTheMine()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var you = f.Car("You", At(30f, 0f), isPlayer: true);
        f.Step();
        var layer = Arm<Mine>(bot, WeaponNames.Mine);
        layer.AiDeploy();
        f.Step();
        var mine = MineAt(layer, 0);
        you.transform.position = mine + new Vector3(0f, 0.85f, 0f);
        f.Step(3);
        Assert.Equal(25f, HealthOf(you).currentHealth);
        var blast = Assert.Single(Skidfire.Game.Effects.ParticleSystemManager.Instance.poolDictionary[CombatArena.MineBlast].activeEffects);
        Assert.Equal(mine.Y + 0.6f, blast.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LaidMinesAreTakenBackWhenTheLayerIsWreckedOrTheMatchEnds(bool wreck)
    {
        using var f = new CombatFixture(match: g => g.matchTime = 2f);
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        var layer = Arm<Mine>(bot, WeaponNames.Mine);
        layer.AiDeploy();
        f.RunFor(1.6f);
        Assert.Equal(3, layer.LaidCount);
        if (wreck) bot.GetComponent<HealthManager>()!.BlastAndRespawn(null);
        else f.PlayToGameOver();
        Assert.Equal(0, layer.LaidCount);
        Assert.Equal(6, layer.PooledCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLightDoubleFlashesOrWithReducedFlashingStaysLitUntilTheMinesAreLaid(bool reduced)
    {
        using var f = new CombatFixture();
        GameSettings.For(f.Host).SetBool(GameSetting.ReducedFlashing, reduced);
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        var layer = Arm<Mine>(bot, WeaponNames.Mine);
        float armed = f.Now;
        var light = layer.IndicationLight!;
        var changes = new List<(float at, bool on)> { (0f, light.activeSelf) };
        while (f.Now < armed + 1.85f)
        {
            f.Step();
            if (light.activeSelf != changes[^1].on) changes.Add((f.Now - armed, light.activeSelf));
        }
        var expected = reduced ? new[] { (0f, true) }
            : new[] { (0f, true), (0.1f, false), (0.3f, true), (0.4f, false), (0.9f, true), (1.0f, false), (1.2f, true), (1.3f, false), (1.8f, true) };
        Assert.Equal(expected.Length, changes.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item2, changes[i].on);
            Assert.InRange(changes[i].at, expected[i].Item1 - 0.001f, expected[i].Item1 + 0.02f);
        }
        layer.AiDeploy();                             // the light goes out as the first mine drops
        for (int i = 0; i < 60; i++)
        {
            Assert.False(light.activeSelf);
            f.Step();
        }
    }

    [Fact]
    public void TwoActivationsTakeTheWholePoolAndAThirdGrowsItByThree()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        Mine layer = null!;
        for (int i = 0; i < 3; i++)
        {
            layer = Arm<Mine>(bot, WeaponNames.Mine);
            layer.AiDeploy();
            f.RunFor(1.6f);
        }
        Assert.Equal(9, layer.LaidCount);
        Assert.Equal(9, layer.MadeCount);
        Assert.Single(f.Log.Messages(LogLevel.Info), m => m == "Mine pool expanded by 3!");
    }
}
