using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

public class PickupTests
{
    private static readonly Vector3 BoxAt = new(0f, 1f, 0f);
    private static readonly Vector3 Away = new(0f, 1f, -30f);

    private static (Mystery_Box box, Entity car) BoxAndCar(CombatFixture f, string weapon, bool isPlayer = true, Vector3? boxAt = null)
    {
        var box = CombatArena.MysteryBox("Test Box", boxAt ?? BoxAt);
        var car = f.Car("Runner", Away, isPlayer);
        f.Step(2);
        box.MysteryWeapon = weapon;
        return (box, car);
    }

    private static void DriveOnto(CombatFixture f, Entity car, Vector3 at)
    {
        car.transform.position = at;
        f.Step(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrivingThroughABoxArmsTheCannonAndSendsTheBoxAwayForTenSeconds(bool isPlayer)
    {
        var haptics = new Skidfire.Engine.Feedback.RecordingHapticsDevice();
        using var f = new CombatFixture();
        Skidfire.Engine.Feedback.HapticsDevice.Use(f.Host, haptics);
        var (box, car) = BoxAndCar(f, WeaponNames.Cannon, isPlayer);
        var wm = car.GetComponent<WeaponManager>()!;
        var cannon = car.GetComponent<Cannon>()!;

        DriveOnto(f, car, BoxAt);
        Assert.Equal(isPlayer ? 1 : 0, haptics.Entries.Count(e => e.preset == Skidfire.Engine.Feedback.HapticPreset.LightImpact)); // only the player feels it

        Assert.Equal(WeaponNames.Cannon, wm._currentWeapon);
        Assert.True(cannon.enabled);
        Assert.Same(cannon, wm.activeWeaponBehaviour);
        Assert.All(cannon.barrels!, b => Assert.True(b!.activeSelf));
        Assert.Contains("Cannon", f.Warnings);
        Assert.Contains("CannonActivated", f.Warnings);
        Assert.Contains("Initial weapon set: Cannon, initialWeaponPickup = true", f.Log.Messages(LogLevel.Info));
        // Away: hidden, trigger off, still; the burst and the pickup sound played.
        Assert.False(box.boxCollider!.enabled);
        Assert.False(box.meshRenderer!.enabled);
        Assert.False(box.shouldRotate);
        Assert.Equal(1, box.audioSource!.playingOneShots);
        Assert.True(box.mystery_BoxSPT!.triggerParticleSystem!.isPlaying);

        f.RunFor(9.8f);
        Assert.False(box.boxCollider.enabled);
        f.RunFor(0.3f);
        Assert.True(box.boxCollider.enabled);
        Assert.True(box.meshRenderer.enabled);
        Assert.True(box.isScalingUp);
        f.RunFor(0.6f);
        Assert.False(box.isScalingUp);
        Assert.True(box.shouldRotate);
    }

    // Both reach it in one physics step; the first takes it and the box is away for the other.
    [Fact]
    public void TwoCarsReachingABoxInTheSameStepGetOneWeaponBetweenThem()
    {
        using var f = new CombatFixture();
        var (_, first) = BoxAndCar(f, WeaponNames.Cannon);
        var second = f.Car("Rival", Away + new Vector3(10f, 0f, 0f), isPlayer: false);
        f.Step(2);
        first.transform.position = BoxAt + new Vector3(-0.3f, 0f, 0f);
        second.transform.position = BoxAt + new Vector3(0.3f, 0f, 0f);
        f.Step(3);
        var armed = new[] { first, second }.Count(c => c.GetComponent<WeaponManager>()!._currentWeapon is not null);
        Assert.Equal(1, armed);
    }

    public enum Refusal { Armed, Wrecked, DeadFlag, TimeUp }

    [Theory]
    [InlineData(Refusal.Armed)]
    [InlineData(Refusal.Wrecked)]
    [InlineData(Refusal.DeadFlag)]
    [InlineData(Refusal.TimeUp)]
    public void ACarThatMayNotTakeABoxLeavesItInPlace(Refusal why)
    {
        using var f = new CombatFixture(match: g => g.matchTime = 1f);
        var second = new Vector3(12f, 1f, 0f);
        var (first, car) = BoxAndCar(f, WeaponNames.Cannon);
        var other = CombatArena.MysteryBox("Other Box", second);
        f.Step(2);
        other.MysteryWeapon = WeaponNames.Missile;
        var wm = car.GetComponent<WeaponManager>()!;
        switch (why)
        {
            case Refusal.Armed: DriveOnto(f, car, BoxAt); break;
            case Refusal.Wrecked: car.GetComponent<HealthManager>()!.BlastAndRespawn(null); break;
            case Refusal.DeadFlag: wm.isDead = true; break;
            case Refusal.TimeUp: f.PlayToGameOver(); break;
        }
        string? held = wm._currentWeapon;

        DriveOnto(f, car, second);
        f.Step(5);

        Assert.Equal(held, wm._currentWeapon);
        Assert.True(other.boxCollider!.enabled);
        Assert.True(other.meshRenderer!.enabled);
        Assert.Equal(WeaponNames.Missile, other.MysteryWeapon);
        Assert.False(other.IsInvoking(nameof(Mystery_Box.StartScaleUp)));
    }

    [Fact]
    public void AWeaponTheCarDoesNotCarryIsDroppedWithAnErrorAndTheNextBoxStillCounts()
    {
        using var f = new CombatFixture();
        var (_, car) = BoxAndCar(f, WeaponNames.Mine);
        var wm = car.GetComponent<WeaponManager>()!;
        // A car built without its mine layer.
        SceneObject.Destroy(car.GetComponent<Mine>());
        f.Step();

        DriveOnto(f, car, BoxAt);

        Assert.Contains("Runner has no Mine component; weapon Mine dropped", f.Errors);
        Assert.Null(wm._currentWeapon);
        Assert.Null(wm.activeWeapon);
        Assert.True(wm.initialWeaponPickup);

        var next = CombatArena.MysteryBox("Next Box", new Vector3(20f, 1f, 0f));
        f.Step(2);
        next.MysteryWeapon = WeaponNames.Cannon;
        DriveOnto(f, car, new Vector3(20f, 1f, 0f));
        Assert.Equal(WeaponNames.Cannon, wm._currentWeapon);
        Assert.True(car.GetComponent<Cannon>()!.enabled);
    }

    [Fact]
    public void AnUnknownNameIsReportedAndKeptSoTheCarRefusesBoxesUntilCleared()
    {
        using var f = new CombatFixture();
        var car = f.Car("Odd", Away);
        f.Step();
        var wm = car.GetComponent<WeaponManager>()!;
        wm._currentWeapon = "Laser";
        wm.CallFunction("Laser");
        Assert.Contains("Function 'Laser' not found!", f.Errors);
        Assert.Equal("Laser", wm._currentWeapon);
        var box = CombatArena.MysteryBox("Test Box", BoxAt);
        f.Step(2);
        DriveOnto(f, car, BoxAt);
        Assert.True(box.boxCollider!.enabled);        // refused: the box stays
        Assert.Equal("Laser", wm._currentWeapon);
        wm.CeaseFire();
        Assert.Null(wm._currentWeapon);
    }

    [Fact]
    public void ABoxWithoutItsComponentIsReportedAtEveryContactAndHandsOutNothing()
    {
        using var f = new CombatFixture();
        var bare = new Entity("Bare Box") { tag = "MysteryBox", layer = GameLayers.Pickup };
        bare.transform.position = BoxAt;
        bare.AddComponent<Skidfire.Engine.Physics.BoxCollider>(c => { c.isTrigger = true; c.size = Vector3.One; });
        var car = f.Car("Runner", Away);
        f.Step();
        DriveOnto(f, car, BoxAt);
        DriveOnto(f, car, Away);
        DriveOnto(f, car, BoxAt);
        Assert.Equal(2, f.Log.Count("No Mystery_Box component found on Bare Box"));
        Assert.Null(car.GetComponent<WeaponManager>()!._currentWeapon);
    }

    [Fact]
    public void ABoxTakenWhileReturningStopsItsComeBackAndGoesAwayAgain()
    {
        using var f = new CombatFixture();
        var box = CombatArena.MysteryBox("Box", BoxAt);
        f.Step(2);
        string offered = box.MysteryWeapon;
        Assert.Equal(offered, box.FetchWeapon());
        f.RunFor(0.5f);                                // the scale-down completes: a new draw
        f.RunFor(9.6f);                                // Returning
        Assert.True(box.isScalingUp);
        Assert.True(box.scaleUpFeedback!.isPlaying);

        box.FetchWeapon();

        Assert.False(box.isScalingUp);
        Assert.False(box.scaleUpFeedback.isPlaying);
        Assert.False(box.shouldRotate);
        Assert.False(box.boxCollider!.enabled);
        Assert.False(box.meshRenderer!.enabled);
        f.RunFor(9.5f);
        Assert.False(box.shouldRotate);
        Assert.False(box.boxCollider.enabled);
        f.RunFor(1.2f);                                // back, and the come-back completed this time
        Assert.True(box.boxCollider.enabled);
        Assert.True(box.shouldRotate);
    }

    [Fact]
    public void TheOfferedNameChangesOnlyWhenTheScaleDownCompletes()
    {
        using var f = new CombatFixture(seed: 11);
        var box = CombatArena.MysteryBox("Box", BoxAt);
        f.Step(2);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            string before = box.MysteryWeapon;
            box.scaleDownFeedback!.enabled = false;   // a scale-down that never completes
            box.FetchWeapon();
            f.RunFor(0.5f);
            Assert.Equal(before, box.MysteryWeapon);
            box.scaleDownFeedback.enabled = true;
            box.OnScaleDownComplete();
            seen.Add(box.MysteryWeapon);
            box.CancelInvoke();
        }
        Assert.Equal(6, seen.Count);
    }
}
