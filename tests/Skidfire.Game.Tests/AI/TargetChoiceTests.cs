using System.Numerics;
using Skidfire.Game.AI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.AI;

public class TargetChoiceTests
{
    // The chooser at the origin; a computer car and the player's car at the given distances, and,
    // when asked, a second computer car already chasing the first one.
    [Theory]
    [InlineData(Difficulty.Normal, 12f, 12f, false, "Rival")]   // a tie keeps the computer car
    [InlineData(Difficulty.Easy, 12f, 12f, false, "Rival")]
    [InlineData(Difficulty.Normal, 12f, 10f, false, "Player")]  // strictly closer: the player
    [InlineData(Difficulty.Easy, 12f, 10f, false, "Rival")]     // Easy leaves the player to the last
    [InlineData(Difficulty.Hard, 12f, 10f, false, "Player")]
    [InlineData(Difficulty.Normal, 10f, 12f, true, "Rival")]    // Normal goes by distance alone
    [InlineData(Difficulty.Easy, 10f, 8f, true, "Player")]      // the rival is already chased
    [InlineData(Difficulty.Easy, 10f, 8f, false, "Rival")]
    [InlineData(Difficulty.Hard, 10f, 12f, true, "Rival")]      // the harder levels go by distance, as Normal
    [InlineData(Difficulty.Expert, 10f, 12f, true, "Rival")]
    public void AComputerCarWeighsDistanceByLevel(Difficulty level, float rivalDistance, float playerDistance, bool rivalChased, string expected)
    {
        using var f = new DriverFixture();
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)level);
        var chooser = f.Car("Chooser", Vector3.Zero);
        var rival = f.Car("Rival", new Vector3(rivalDistance, 0f, 0f));
        f.Target("Player", new Vector3(0f, 0f, playerDistance), tag: GameTags.Player);
        if (rivalChased)
        {
            var chaser = f.Car("Chaser", new Vector3(rivalDistance, 0f, -30f));
            f.Step();
            chaser.currentState = SimpleAIDriver.AIState.UsingWeapon;
            chaser.currentTarget = rival.transform;
        }
        else f.Step();
        Assert.Equal(expected, chooser.FindNearestEnemy()!.entity.name);
    }
}
