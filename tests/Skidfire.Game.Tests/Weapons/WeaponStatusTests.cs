/*
 * Checks what a car reports about its weapon slot through WeaponManager.Status, and what
 * CombatEvents tells its listeners when a weapon is taken or fired. The first test arms each kind
 * once and compares kind and phase. The second takes one bot through three weapons in turn,
 * clearing the list of shots between them, and expects the slot to be empty after each.
 */
using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class WeaponStatusTests
{
    /// <summary>
    /// No other car is on the field, so the target system can only be Ready; it becomes Locked once
    /// it has a target.
    /// </summary>
    [Theory]
    [InlineData(WeaponNames.Cannon, WeaponKind.Cannon, WeaponPhase.Armed)]
    [InlineData(WeaponNames.Missile, WeaponKind.Missile, WeaponPhase.Armed)]
    [InlineData(WeaponNames.TargetSystem, WeaponKind.TargetSystem, WeaponPhase.Ready)]
    [InlineData(WeaponNames.Mine, WeaponKind.Mine, WeaponPhase.Armed)]
    [InlineData(WeaponNames.MiniGun, WeaponKind.MiniGun, WeaponPhase.Running)]
    [InlineData(WeaponNames.Spikes, WeaponKind.Spikes, WeaponPhase.Running)]
    public void ATakenWeaponShowsItsKindAndPhaseAndIsToldOnce(string name, WeaponKind kind, WeaponPhase phase)
    {
        using var f = new CombatFixture();
        var car = f.Car("Bot", At(0f, 0f));
        f.Step();
        Assert.Equal(WeaponStatus.Empty, Manager(car).Status);
        var taken = new List<WeaponTaken>();
        CombatEvents.Current.Taken += taken.Add;

        Arm(car, name);
        f.Step();
        var status = Manager(car).Status;
        Assert.Equal((kind, phase), (status.Kind, status.Phase));
        Assert.Equal(new WeaponTaken(car, kind), Assert.Single(taken));
        // A running weapon starts with ten seconds. One frame has passed since, so about 9.98 are
        // left.
        if (phase == WeaponPhase.Running) Assert.InRange(status.SecondsLeft, 9.9f, 10f);
        if (kind == WeaponKind.Mine) Assert.Equal(3, status.CountLeft);
    }

    [Fact]
    public void TheSlotFollowsTheWeaponThroughUseUntilItIsSpent()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        var fired = new List<ShotFired>();
        CombatEvents.Current.Fired += fired.Add;

        var ts = Arm<TargetingSystem>(bot, WeaponNames.TargetSystem);
        f.Step();
        var locked = Manager(bot).Status;
        Assert.Equal((WeaponPhase.Locked, target), (locked.Phase, locked.Target));
        ts.AILaunch();
        // Read without a step in between: the launch itself empties the slot.
        Assert.Equal(WeaponStatus.Empty, Manager(bot).Status);
        Assert.Equal(new ShotFired(bot, WeaponKind.TargetSystem), Assert.Single(fired));

        fired.Clear();
        var layer = Arm<Mine>(bot, WeaponNames.Mine);
        // One call lays all three mines over time. A frame later 2 are left, and the rest follow
        // within the two seconds run below.
        layer.AiDeploy();
        f.Step();
        Assert.Equal(2, Manager(bot).Status.CountLeft);
        f.RunFor(2f);
        Assert.Equal(WeaponStatus.Empty, Manager(bot).Status);
        Assert.Equal(3, fired.Count(s => s == new ShotFired(bot, WeaponKind.Mine)));

        fired.Clear();
        Arm<Cannon>(bot, WeaponNames.Cannon).AIShoot();
        var salvo = Manager(bot).Status;
        Assert.Equal((WeaponPhase.Running, 4), (salvo.Phase, salvo.CountLeft));
        f.RunFor(2.5f);
        Assert.Equal(WeaponStatus.Empty, Manager(bot).Status);
        int barrels = bot.GetComponent<Cannon>()!.barrelSpawnPoints!.Length;
        // Each barrel reports its own shot in each of the four rounds, so two barrels, for
        // example, would give 8 events.
        Assert.Equal(4 * barrels, fired.Count(s => s == new ShotFired(bot, WeaponKind.Cannon)));
    }
}
