/*
 * Checks the weapon slot at its edges: a cease-fire with nothing armed, a cease-fire with the
 * cannon on, and a pickup refused while a weapon is still switched on. The tests set
 * WeaponManager's fields and call its methods directly, then read the result from the components
 * and from the fixture's log. Where log lines matter after some setup, the log is cleared just
 * before the act so that only its own lines count.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

public class WeaponManagerTests
{
    [Fact]
    public void CeaseFireWithNoWeaponSwitchesTheDriverAndTheManagerOffWithoutFault()
    {
        using var f = new CombatFixture();
        var car = f.Car("Bot", new Vector3(0f, 1f, 0f), extra: e => e.AddComponent<SimpleAIDriver>());
        f.Step();
        var wm = car.GetComponent<WeaponManager>()!;
        var driver = car.GetComponent<SimpleAIDriver>()!;

        wm.CeaseFire();

        Assert.False(wm.enabled);
        Assert.False(driver.enabled);
        Assert.Null(wm._currentWeapon);
        Assert.Contains("Behaviour set to normal", f.Warnings);
        Assert.Contains("ClearWeaponState", f.Warnings);
        // A fault that was caught and only logged would not fail the test by itself, so the log is
        // searched for one.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void CeaseFireWhileArmedSwitchesTheCannonOffAndClearsTheStateOnce()
    {
        using var f = new CombatFixture();
        var car = f.Car("You", new Vector3(0f, 1f, 0f), isPlayer: true);
        f.Step();
        var wm = car.GetComponent<WeaponManager>()!;
        // CallFunction switches the cannon on, and the slot's name is set by hand beside it so
        // that both agree.
        wm._currentWeapon = WeaponNames.Cannon;
        wm.CallFunction(WeaponNames.Cannon);
        var cannon = car.GetComponent<Cannon>()!;
        Assert.True(cannon.enabled);
        Assert.True(wm.IsAnyWeaponActive());
        f.Log.Clear();

        wm.CeaseFire();

        Assert.False(cannon.enabled);
        Assert.False(wm.IsAnyWeaponActive());
        Assert.Null(wm.activeWeaponBehaviour);
        Assert.All(cannon.barrels!, b => Assert.False(b!.activeSelf));
        // One clear from the cannon's own switch-off, one from the manager's cease-fire: never nested twice.
        Assert.Equal(2, f.Log.Count("ClearWeaponState"));
    }

    [Fact]
    public void AWeaponLeftSwitchedOnBlocksPickups()
    {
        using var f = new CombatFixture();
        var box = Skidfire.Game.Content.Arena.CombatArena.MysteryBox("Box", new Vector3(0f, 1f, 0f));
        // The car starts 30 units from the box so that nothing is picked up before the cannon is
        // on.
        var car = f.Car("You", new Vector3(0f, 1f, -30f), isPlayer: true);
        f.Step(2);
        car.GetComponent<Cannon>()!.enabled = true;
        // The slot is emptied while the cannon stays enabled, so the refusal must come from the
        // running weapon and not from the slot's name.
        car.GetComponent<WeaponManager>()!._currentWeapon = null;
        f.Log.Clear();
        car.transform.position = new Vector3(0f, 1f, 0f);
        f.Step(3);
        Assert.Contains("Skipping new weapon—another is active!", f.Warnings);
        // A collider still enabled shows that the box was not used up by the refused pickup.
        Assert.True(box.boxCollider!.enabled);
    }
}
