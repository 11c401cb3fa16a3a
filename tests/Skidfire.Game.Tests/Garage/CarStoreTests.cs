using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Garage;

namespace Skidfire.Game.Tests.Garage;

public class CarStoreTests
{
    private static readonly Dictionary<string, int> Veteran = new() { ["Coins"] = 0, ["CarBought_0"] = 1, ["SelectedCar"] = 0 };

    [Fact]
    public void FirstVisitWithoutABalanceGrantsTheStartingCoinsAndTheFirstCar()
    {
        using var f = new GarageFixture();
        Assert.Equal(1000, f.Saved("Coins"));
        Assert.Equal(1, f.Saved("CarBought_0"));
        Assert.Equal(0, f.Saved("SelectedCar"));
        Assert.Equal("selected", GarageFixture.Showing(f.Tab(0)));
        Assert.Equal("buy", GarageFixture.Showing(f.Tab(1)));
        Assert.Equal("1000", f.Store.coinsdisplay!.GetComponent<CoinDisplay>()!.coinsText!.text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AnExistingBalanceGetsNoGrantAndTheGarageOpensOnCarZeroWhicheverIsSelected()
    {
        using var f = new GarageFixture(new() { ["Coins"] = 40, ["CarBought_0"] = 1, ["CarBought_3"] = 1, ["SelectedCar"] = 3 });
        Assert.Equal(40, f.Saved("Coins"));
        Assert.Equal(3, f.Saved("SelectedCar"));
        Assert.Equal(-1, f.Saved("CarBought_1"));
        Assert.Equal(0, f.Store.currentCarIndex);
        Assert.Equal(new[] { "select", "not enough", "not enough", "selected", "not enough" },
            Enumerable.Range(0, 5).Select(i => GarageFixture.Showing(f.Tab(i))));
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(i => f.Tab(i).entity.activeSelf));
    }

    [Fact]
    public void OnlyTheCarOnShowIsDrawnItsNeighboursStayLiveAndTheArrowsFollowTheEnds()
    {
        using var f = new GarageFixture(Veteran);
        var s = f.Store;
        void Expect(int shown)
        {
            for (int i = 0; i < 5; i++)
            {
                var car = s.cars![i]!;
                Assert.Equal(Math.Abs(i - shown) <= 1, car.activeSelf);
                Assert.All(car.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(i == shown, r.enabled));
                Assert.Equal(i == shown, f.Tab(i).entity.activeSelf);
            }
            Assert.Equal(shown > 0, s.leftArrow!.entity.activeSelf);
            Assert.Equal(shown < 4, s.rightArrow!.entity.activeSelf);
            Assert.Same(s.cars![shown]!.transform, s.storeCamera!.follow);
        }

        Expect(0);
        for (int i = 1; i <= 4; i++) { Assert.True(f.Click(s.rightArrow)); f.Step(); Expect(i); }
        Assert.True(f.Click(s.leftArrow));
        f.Step();
        Expect(3);

        // The camera glides to the car on show and looks at it.
        f.RunFor(3f);
        var cam = s.storeCamera!.transform;
        Assert.True(Vector3.Distance(cam.position, s.cars![3]!.transform.position + s.storeCamera.followOffset) < 0.01f);
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(s.storeCamera.lookPoint - cam.position)) > 0.999f);
    }

    [Fact]
    public void WithOneCarBothArrowsAreHidden()
    {
        using var f = new GarageFixture(Veteran, cars: 1);
        Assert.False(f.Store.leftArrow!.entity.activeSelf);
        Assert.False(f.Store.rightArrow!.entity.activeSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void StepsPastEitherEndOnlySoundARefusal()
    {
        using var f = new GarageFixture(Veteran);
        var s = f.Store;
        f.RunFor(0.5f);
        var idle = s.rotators![0]!.transform.localRotation;
        s.OnLeftArrowClicked();
        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, s.currentCarIndex);
        Assert.False(s.currentTransition.IsRunning);
        Assert.Equal(idle, s.rotators[0]!.transform.localRotation);

        for (int i = 0; i < 4; i++) s.OnRightArrowClicked(); // taps in one frame step on from the new car
        Assert.Equal(4, s.currentCarIndex);
        Assert.Equal(5, f.Clicks);
        var running = s.currentTransition;
        s.OnRightArrowClicked();
        Assert.Equal(6, f.Clicks);
        Assert.Equal(["GarageRefusal", "GarageStep", "GarageStep", "GarageStep", "GarageStep", "GarageRefusal"], f.Sounds);
        Assert.Equal(4, s.currentCarIndex);
        Assert.Equal(running, s.currentTransition);
        Assert.True(running.IsRunning);
    }

    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(300f, 420f)]
    [InlineData(260f, 100f)]
    [InlineData(259f, 101f)]
    [InlineData(-60f, 420f)]
    [InlineData(720f, 360f)]
    public void TheShowcaseSpinIsTheSmallestTurnOfAtLeastItsSizeThatEndsFaceOn(float start, float total)
    {
        Assert.Equal(total, CarStore.ShowcaseSpinDegrees(start, 100f), 3);
    }

    [Theory]
    [InlineData(300f, 1f, 420f)]
    [InlineData(0f, 1f, 360f)]
    [InlineData(300f, 0.5f, 60f)] // a half-second spin need only turn 50 degrees
    public void AStepSpinsTheNewCarsTurntableThatFarInItsTimeThenEasesBackToTheIdleSpin(float startAngle, float spinSeconds, float expected)
    {
        // 1/64 s frames add up to exactly the spin's time, so it takes exactly 64 frames a second.
        using var f = new GarageFixture(Veteran, frameSeconds: 1f / 64f, configure: s => s.cameraTransitionDuration = spinSeconds);
        var s = f.Store;
        var turntable = s.rotators![1]!.transform;
        turntable.localRotation = Mathx.Euler(0f, startAngle, 0f);

        float turned = 0f, last = turntable.localEulerAngles.Y;
        int frames = 0;
        void Track()
        {
            float now = turntable.localEulerAngles.Y;
            turned += Mathx.Repeat(now - last, 360f);
            last = now;
        }
        Assert.True(f.Click(s.rightArrow));
        Track(); // its first step runs with the tap
        while (s.isCarInCinematicSpin[1])
        {
            f.Step();
            if (s.isCarInCinematicSpin[1]) Track();
            frames++;
            Assert.True(frames < 200, "the showcase spin never ended");
        }
        Assert.Equal(expected, turned, 2);
        Assert.Equal((int)(64 * spinSeconds), frames); // the turning steps, the first with the tap, then one frame to end face on
        Assert.True(Quaternion.Dot(Quaternion.Identity, turntable.localRotation) > 0.99999f, "the spin ends facing the front");

        // The slow-down: 1 − (1 − t)² from 100 to 30 degrees a second.
        Assert.InRange(s.currentSpinSpeed, 97f, 100f);
        f.RunFor(0.5f);
        Assert.InRange(s.currentSpinSpeed, 46f, 49f);
        f.RunFor(0.6f);
        Assert.Equal(30f, s.currentSpinSpeed);
        Assert.Equal(Quaternion.Identity, s.rotators[0]!.transform.localRotation); // the car left behind is put back straight
        float before = turntable.localEulerAngles.Y;
        f.RunFor(1f);
        Assert.Equal(30f, Mathx.Repeat(turntable.localEulerAngles.Y - before, 360f), 1);
    }

    [Fact]
    public void ANewTapDoesNotCutShortTheSpinAlreadyStarted()
    {
        using var f = new GarageFixture(Veteran);
        var s = f.Store;
        f.Click(s.rightArrow);
        f.RunFor(0.3f);
        f.Click(s.rightArrow);
        Assert.False(s.isCarInCinematicSpin[1]);
        Assert.True(s.isCarInCinematicSpin[2]);
        var one = s.rotators![1]!.transform;
        var a = one.localRotation;
        f.Step();
        Assert.NotEqual(a, one.localRotation); // still turning on its own
        f.RunFor(1f);
        Assert.Equal(Quaternion.Identity, one.localRotation);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ATapBackWhileTheLastStepRunsNeverSnapsTheCarOnShow()
    {
        using var f = new GarageFixture(Veteran);
        var s = f.Store;
        f.Click(s.rightArrow);
        f.RunFor(0.3f);
        var first = s.currentTransition;
        f.Click(s.leftArrow);
        Assert.False(first.IsRunning);

        // Past car 0's showcase spin and through the moment the first step would have ended: the
        // idle spin turns it a little every frame, never faster than the showcase speed, with no jump.
        f.RunFor(1.1f);
        var turntable = s.rotators![0]!.transform;
        float last = turntable.localEulerAngles.Y;
        for (int i = 0; i < 72; i++)
        {
            f.Step();
            float now = turntable.localEulerAngles.Y;
            Assert.InRange(Mathx.Repeat(now - last, 360f), 0.1f, s.cinematicSpinSpeed * f.FrameSeconds + 0.01f);
            last = now;
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ADAndTheShoulderButtonsStepLikeTheArrowsAndEnterAndEscFindTheTabAndBackButtons()
    {
        using var f = new GarageFixture(new() { ["Coins"] = 120, ["CarBought_0"] = 1, ["CarBought_2"] = 1, ["SelectedCar"] = 0 });
        var s = f.Store;
        var ui = UiSystem.For(f.Host);
        Assert.Null(ui.FindDefaultButton()); // car 0 is driven already: nothing to press

        f.Input.PressKey(KeyCode.D);
        f.Step();
        Assert.Equal(1, s.currentCarIndex);
        Assert.Same(f.Tab(1).buyButton, ui.FindDefaultButton());

        f.Input.PressKey(KeyCode.GamepadRightShoulder);
        f.Step();
        Assert.Equal(2, s.currentCarIndex);
        Assert.Same(f.Tab(2).selectButton, ui.FindDefaultButton());

        f.Input.PressKey(KeyCode.A);
        f.Step();
        f.Input.PressKey(KeyCode.GamepadLeftShoulder);
        f.Step();
        Assert.Equal(0, s.currentCarIndex);
        f.Input.PressKey(KeyCode.GamepadLeftShoulder);
        f.Step();
        Assert.Equal(0, s.currentCarIndex);
        Assert.Equal(4, f.Clicks); // the hidden left arrow ignores its key

        Assert.Same(s.backButton!.GetComponent<Button>(), ui.FindBackButton());
    }

    [Fact]
    public void BackHidesTheGarageControlsAndReturnsToTheArena()
    {
        using var f = new GarageFixture(Veteran);
        var s = f.Store;
        var hidden = new[] { s.leftArrow!.entity, s.rightArrow!.entity, s.coinsdisplay!, s.backButton!, s.Tabs! };
        f.Click(s.rightArrow);
        Assert.True(f.Click(s.backButton!.GetComponent<Button>()));
        Assert.Equal(2, f.Clicks);
        Assert.All(hidden, e => Assert.False(e.activeSelf));
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene?.name == "SampleScene", 5f));
    }

    public static TheoryData<string, string> BrokenScenes => new()
    {
        { "no cars", "Cars array not assigned in CarStore!" },
        { "short rotators", "Rotators array not assigned or length mismatch in CarStore!" },
        { "no camera", "StoreCamera not assigned in CarStore!" },
        { "no tabs", "Tabs array not assigned or length mismatch in CarStore!" },
        { "lost tab", "Tab 2 missing StoreItem component!" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void AMissingRequiredReferenceDisablesTheGarageWithItsMessage(string fault, string message)
    {
        using var f = new GarageFixture(Veteran, configure: s =>
        {
            switch (fault)
            {
                case "no cars": s.cars = Array.Empty<Entity?>(); break;
                case "short rotators": s.rotators = s.rotators![..4]; break;
                case "no camera": s.storeCamera = null; break;
                case "no tabs": s.tabs = null; break;
                case "lost tab": s.tabs![2] = null; break;
            }
        });
        Assert.Equal(new[] { message }, f.Errors);
        Assert.False(f.Store.enabled);
        var turntable = f.Store.rotators?.FirstOrDefault()?.transform.localRotation;
        f.RunFor(0.5f);
        Assert.Equal(turntable, f.Store.rotators?.FirstOrDefault()?.transform.localRotation); // no idle spin

        // The arrows only click; the way back still works.
        f.Store.OnRightArrowClicked();
        Assert.Equal(0, f.Store.currentCarIndex);
        f.Store.onBackButtonClicked();
        Assert.True(f.Host.RunUntil(() => f.Host.ActiveScene?.name == "SampleScene", 5f));
        Assert.Equal(new[] { message }, f.Errors);
    }

    [Fact]
    public void MissingArrowsAreOnlyAWarningAndTheGarageStillSteps()
    {
        using var f = new GarageFixture(Veteran, configure: s => s.leftArrow = null);
        Assert.Contains("LeftArrow or RightArrow not assigned in CarStore!", f.Log.Messages(LogLevel.Warning));
        Assert.True(f.Store.enabled);
        f.Store.OnRightArrowClicked();
        f.Store.OnLeftArrowClicked();
        Assert.Equal(0, f.Store.currentCarIndex);
        Assert.Empty(f.Errors);
    }
}
