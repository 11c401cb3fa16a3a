using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Hud;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Hud;

public class ThreatWarningTests
{
    private static void Face(Entity car, Vector3 point)
    {
        var to = point - car.transform.position;
        to.Y = 0f;
        var rotation = Mathx.LookRotation(Vector3.Normalize(to));
        car.transform.rotation = rotation;
        car.GetComponent<PhysicsBody>()!.rotation = rotation;
    }

    /// <summary>Hands a computer car a weapon without waking its combat behaviour, which would fire it at once.</summary>
    private static void Give(Entity car, string weapon)
    {
        var manager = car.GetComponent<WeaponManager>()!;
        manager._currentWeapon = weapon;
        Component component = weapon == WeaponNames.TargetSystem ? car.GetComponent<TargetingSystem>()! : car.GetComponent<Missile>()!;
        manager.activeWeaponBehaviour = component;
        component.enabled = true;
    }

    /// <summary>Fires the shooter's homing missile at <paramref name="target"/>; returns the missile in flight.</summary>
    private static HomingMissile Launch(HudArena arena, Entity shooter, Entity target)
    {
        Give(shooter, WeaponNames.TargetSystem);
        arena.Step(3); // the missile sits ready on the roof for a moment, as it does in play
        var ts = shooter.GetComponent<TargetingSystem>()!;
        ts.nearestEnemy = target.transform;
        ts.LaunchMissile();
        var missile = ts.activeMissiles!.Select(m => m.GetComponent<HomingMissile>()!).Single(m => m._isActive);
        Assert.Same(target, missile._targetObject);
        return missile;
    }

    [Fact]
    public void AHomingMissileAtThePlayerWarnsFromItsSideAndBeepsHigherAsItCloses()
    {
        using var arena = new HudArena();
        arena.HoldAfterStart();
        // A clear lane on the east side: the player ahead, the shooter behind, a little to the left.
        arena.MovePlayer(new Vector3(33f, 0.6f, 22f));
        var shooter = arena.Rival(0);
        HudArena.Teleport(arena.Rival(1), new Vector3(-30f, 0.6f, 36f));
        HudArena.Teleport(arena.Rival(2), new Vector3(-36f, 0.6f, 30f));
        HudArena.Teleport(shooter, new Vector3(30f, 0.6f, -8f));
        Face(shooter, arena.Player.transform.position);
        arena.Step();
        var threats = arena.Hud.threats!;
        Assert.False(threats.IsWarning);

        Launch(arena, shooter, arena.Player);
        arena.Step(2);
        Assert.True(threats.IsWarning, "no warning for a missile at the player");
        Assert.True(threats.Beeps >= 1);
        var at = threats.Warning.anchoredPosition;
        var canvas = arena.Hud.canvas!.canvasSize;
        Assert.True(at.Y < canvas.Y / 2, $"the warning should come from below (behind the car), it is at {at}");
        float firstPitch = threats.LastBeepPitch;

        // Pulsing, never flashing: sample the mark's size over a second and count its swells.
        int peaks = 0;
        float a0 = 0f, a1 = 0f;
        var pointer = threats.Warning.transform.Find("Pointer")!;
        for (int i = 0; i < 60 && threats.IsWarning; i++)
        {
            arena.Step();
            float a = pointer.localScale.X;
            if (i >= 2 && a1 > a0 && a1 >= a) peaks++;
            a0 = a1; a1 = a;
        }
        Assert.InRange(peaks, 1, 3);
        Assert.True(threats.LastBeepPitch > firstPitch, $"the beep stayed at {threats.LastBeepPitch} (first {firstPitch})");
        Assert.True(threats.Beeps >= 3);
    }

    [Fact]
    public void AHomingMissileAtAnotherCarGivesNoWarning()
    {
        using var arena = new HudArena();
        arena.HoldAfterStart();
        arena.MovePlayer(new Vector3(33f, 0.6f, 22f));
        var shooter = arena.Rival(0);
        var victim = arena.Rival(1);
        HudArena.Teleport(arena.Rival(2), new Vector3(-36f, 0.6f, 30f));
        HudArena.Teleport(shooter, new Vector3(-33f, 0.6f, -10f));
        HudArena.Teleport(victim, new Vector3(-33f, 0.6f, 20f));
        Face(shooter, victim.transform.position);
        arena.Step();

        var missile = Launch(arena, shooter, victim);
        for (int i = 0; i < 30; i++)
        {
            arena.Step();
            Assert.True(missile._isActive, "the missile should still be flying");
            Assert.False(arena.Hud.threats!.IsWarning);
        }
        Assert.Equal(0, arena.Hud.threats!.Beeps);
    }

    [Fact]
    public void ARivalPointingAMissileAtThePlayerIsMarkedOnItsNameTag()
    {
        using var arena = new HudArena();
        arena.HoldAfterStart();
        arena.MovePlayer(new Vector3(33f, 0.6f, 0f));
        var rival = arena.Rival(0);
        HudArena.Teleport(rival, new Vector3(33f, 0.6f, 16f));
        Give(rival, WeaponNames.Missile);
        var car = arena.HudCarOf(rival);

        Face(rival, arena.Player.transform.position);
        arena.Step(2);
        Assert.True(car.aimsAtPlayer);
        var tag = arena.Hud.nameTags!.TagOf(car)!;
        Assert.True(tag.transform.Find("Threat")!.entity.activeSelf);

        Face(rival, rival.transform.position + (rival.transform.position - arena.Player.transform.position));
        arena.Step(2);
        Assert.False(car.aimsAtPlayer);
        Assert.False(tag.transform.Find("Threat")!.entity.activeSelf);
    }
}
