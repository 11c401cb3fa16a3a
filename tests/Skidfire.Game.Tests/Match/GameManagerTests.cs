using Skidfire.Engine;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Match;

public class GameManagerTests
{
    [Fact]
    public void StartPressedTwiceStartsOneMatch()
    {
        using var f = new MatchFixture();
        f.StartButton.Click();
        f.Game.StartGame();
        f.RunFor(3.1f);
        Assert.Equal(1, f.Log.Count("Game started via start button"));
        Assert.Equal(1, f.Log.Count("Countdown: GO!"));
        Assert.False(f.StartButton.entity.activeSelf);
    }

    [Fact]
    public void CarsRegisterOnceLockedAndBurnOutThroughTheCountdown()
    {
        using var f = new MatchFixture();
        var car = f.Car("Red");
        var controller = car.GetComponent<CarController>()!;
        f.Step(); // the controller registers in its start step
        Assert.True(controller.carLocked);
        f.Game.RegisterCar(car);
        Assert.Single(f.Game.carControllers);
        Assert.Equal(1, f.Log.Count("Registered CarController for Red, Total cars: 1"));
        Assert.Equal(1, f.Log.Count("Registered WeaponManager for Red, Total weapons: 1"));

        // An entity with a weapon manager but no controller.
        var odd = f.Car("Odd", withController: false);
        f.Game.RegisterCar(odd);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m == "No CarController found on Odd!");
        Assert.Equal(2, f.Game.weaponManagers.Count);

        f.StartButton.Click();
        Assert.True(controller.isBurnoutActive);
        Assert.Contains("Started burnout for Red", f.Log.Messages(LogLevel.Info));

        // A car that arrives during the countdown never burns out, so "GO" does not launch it either.
        f.RunFor(1f);
        var late = f.Car("Late").GetComponent<CarController>()!;
        f.Step();
        Assert.True(late.carLocked);
        f.RunFor(2.1f);
        Assert.False(controller.isBurnoutActive);
        Assert.Equal(1f, controller.moveInput);
        Assert.Contains("Stopped burnout for Red", f.Log.Messages(LogLevel.Info));
        Assert.True(late.carLocked);
        Assert.Equal(0f, late.moveInput);
        Assert.DoesNotContain("Stopped burnout for Late", f.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(10.5f, 11, "11", "0")]
    [InlineData(0f, 0, "0", "0")]
    public void ClockShowsCeilingSecondsAndEndsAtZero(float matchTime, int ticks, string before, string after)
    {
        using var f = new MatchFixture(g => g.matchTime = matchTime);
        Assert.Equal(before, f.TimerText);
        f.StartButton.Click();
        f.RunFor(3.01f); // countdown: "GO" is at exactly 3 s
        Assert.Equal(ticks == 0, f.Game.GameOver);
        var shown = new List<string> { f.TimerText };
        for (int i = 0; i < ticks; i++)
        {
            f.RunFor(1f);
            shown.Add(f.TimerText);
        }
        Assert.True(f.Game.GameOver);
        Assert.Equal(after, f.TimerText);
        if (ticks == 11) Assert.Equal(new[] { "11", "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, shown);
        // With nothing registered the game-over handling reports both empty lists, cars first.
        var errors = f.Log.Messages(LogLevel.Error).ToList();
        Assert.True(errors.IndexOf("No cars registered!") < errors.IndexOf("No weapons registered!"));
    }

    [Fact]
    public void DefaultMatchEndsOneHundredEightyThreeSecondsAfterStart()
    {
        using var f = new MatchFixture();
        var car = f.Car("Blue");
        f.StartButton.Click();
        f.RunFor(182.9f);
        Assert.False(f.Game.GameOver);
        f.RunFor(0.2f);
        Assert.True(f.Game.GameOver);
        Assert.True(car.GetComponent<CarController>()!.slowDownCompleted);
        Assert.False(car.GetComponent<WeaponManager>()!.enabled); // ceasing fire switches the manager off
        Assert.Contains("Time’s up! GameOver = true", f.Log.Messages(LogLevel.Info));
        Assert.Contains("Calling CeaseFire on Blue", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void TheScoreboardStaysHiddenOnTheStartScreenAndShowsWithTheMatch()
    {
        using var f = new MatchFixture();
        f.Car("Blue");
        f.RunFor(1f);
        Assert.False(f.Board.leaderboardParent!.entity.activeInHierarchy);
        f.StartButton.Click();
        f.RunFor(0.2f);
        Assert.True(f.Board.leaderboardParent.entity.activeInHierarchy);
    }

    [Fact]
    public void SideElementsSlideAwayAndComeBack()
    {
        using var f = new MatchFixture();
        var settings = f.Game.settingsButton!.entity;
        var home = f.Game.settingsButtonOriginalPos;
        f.StartButton.Click();
        f.RunFor(0.6f);
        Assert.False(settings.activeSelf);
        Assert.False(f.Game.coinsDisplayImage!.activeSelf);
        Assert.False(f.Game.storeButton!.entity.activeSelf);
        Assert.Equal(1f, f.Game.timerCanvasGroup!.alpha, 3);

        f.Game.ShowCoinsAndSettings();
        Assert.True(settings.activeSelf);
        f.RunFor(0.6f);
        Assert.Equal(home, settings.GetComponent<Skidfire.Engine.UI.RectTransform>()!.anchoredPosition);
        Assert.False(f.Game.storeButton!.entity.activeSelf); // the store button stays away
    }

    [Fact]
    public void ResetShowsStartAgainAndEmptiesTheLists()
    {
        using var f = new MatchFixture(g => g.matchTime = 2f);
        f.Car("Green");
        f.StartButton.Click();
        f.RunFor(5.1f);
        Assert.True(f.Game.GameOver);

        f.Game.ResetGameState();
        f.Game.ResetForNewScene();
        Assert.False(f.Game.GameOver);
        Assert.True(f.StartButton.entity.activeSelf);
        Assert.Equal("2", f.TimerText);
        Assert.Empty(f.Game.carControllers);
        Assert.Empty(f.Game.weaponManagers);
        Assert.False(f.Game.timerCanvasGroup!.entity.activeSelf);
        Assert.Contains("GameManager reset for new scene", f.Log.Messages(LogLevel.Info));
    }
}
