using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

public class CannonFailureTests
{
    private static Cannon Armed(CombatFixture f, Action<Cannon> change)
    {
        var car = f.Car("Gunner", new Vector3(0f, 1f, 0f), extra: e => change(e.GetComponent<Cannon>()!));
        f.Step();
        var wm = car.GetComponent<WeaponManager>()!;
        wm._currentWeapon = WeaponNames.Cannon;
        wm.CallFunction(WeaponNames.Cannon);
        return car.GetComponent<Cannon>()!;
    }

    [Fact]
    public void WithoutABulletTemplateTheCannonSaysSoAndItsSalvoFiresNothingButStillEnds()
    {
        using var f = new CombatFixture();
        var cannon = Armed(f, c => c.bulletTemplate = null);
        Assert.Equal(12, f.Log.Count("Bullet template is null! Cannot create bullet."));
        Assert.Contains("Bullet template not assigned!", f.Errors);
        cannon.AIShoot();
        f.RunFor(2.1f);
        Assert.Equal(0, cannon.ActiveCount);
        Assert.False(cannon.enabled);
        Assert.Null(cannon.GetComponent<WeaponManager>()!._currentWeapon);
    }

    [Fact]
    public void ATemplateWithoutTheBulletComponentIsRefusedAndItsCopiesRemoved()
    {
        using var f = new CombatFixture();
        var cannon = Armed(f, c => c.bulletTemplate = new EntityTemplate("Pebble", _ => { }));
        f.Step();
        Assert.Equal(12, f.Log.Count("CannonBullet component missing on bullet template!"));
        Assert.Equal(0, cannon.PooledCount);
        Assert.DoesNotContain(f.Host.ActiveScene!.GetRootEntities(), e => e.name == "Pebble");
    }

    [Fact]
    public void ADryPoolGrowsByOneShellWithAWarningAndAShellIsNeverQueuedTwice()
    {
        using var f = new CombatFixture();
        var cannon = Armed(f, c => c.poolSize = 1);
        cannon.AIShoot();
        Assert.Equal(2, cannon.ActiveCount);
        Assert.Equal(1, f.Log.Count("Bullet pool depleted! Expanding pool."));

        var shell = cannon.activeBullets![0];
        cannon.ReturnBulletToPool(shell);
        cannon.ReturnBulletToPool(shell);
        Assert.Equal(1, cannon.PooledCount);
        Assert.False(shell.activeSelf);
        cannon.ReturnBulletToPool(null);
        Assert.Contains("Tried to return a null bullet to pool!", f.Warnings);
    }
}
