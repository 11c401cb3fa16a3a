using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Bindings;
using Skidfire.Game.Hud;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Hud;

public class WeaponSlotTests
{
    /// <summary>
    /// A weapon's life in the slot, step by step: "give" hands it over as a box does, "tap" fires,
    /// "run:S" lets S seconds pass; each step is followed by the state the slot must show, or "empty".
    /// </summary>
    public static TheoryData<string, WeaponKind, string> Lives => new()
    {
        { WeaponNames.Cannon, WeaponKind.Cannon, "give ARMED | tap FIRING | run:4 empty" },
        { WeaponNames.Missile, WeaponKind.Missile, "give ARMED | tap empty" },
        { WeaponNames.TargetSystem, WeaponKind.TargetSystem, "give READY" },
        { WeaponNames.Mine, WeaponKind.Mine, "give 3 MINES | tap 2 MINES | run:0.5 1 MINE | run:1.5 empty" },
        { WeaponNames.MiniGun, WeaponKind.MiniGun, "give 10s | run:4.5 6s | run:6 empty" },
        { WeaponNames.Spikes, WeaponKind.Spikes, "give 10s | run:8.5 2s | run:2 empty" },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void TheSlotShowsEachWeaponFromPickupToRunningOut(string weapon, WeaponKind kind, string script)
    {
        using var arena = new HudArena();
        arena.Test.Host.RunFor(3.2f); // past the countdown: the weapons fire only in a running match
        for (int i = 0; i < 3; i++) arena.Rival(i).SetActive(false); // nobody to hit or be hit by
        var slot = arena.Hud.weaponSlot!;
        var manager = arena.Player.GetComponent<WeaponManager>()!;
        Assert.Equal(WeaponKind.None, slot.IconKind);

        foreach (var step in script.Split('|', StringSplitOptions.TrimEntries))
        {
            int space = step.IndexOf(' ');
            string action = step[..space], expected = step[(space + 1)..];
            if (action == "give") { manager._currentWeapon = weapon; manager.CallFunction(weapon); }
            else if (action == "tap") arena.Test.Input.Tap(new Vector2(960, 540));
            else arena.Test.Host.RunFor(float.Parse(action[4..], System.Globalization.CultureInfo.InvariantCulture));
            arena.Step(2);

            if (expected == "empty")
            {
                Assert.True(WeaponKind.None == slot.IconKind, $"{weapon} after '{action}': still shows {slot.IconKind} {slot.StateText}");
                Assert.Contains(slot.HintText, new[] { FireHint.FindBox, FireHint.NoBox });
                continue;
            }
            Assert.Equal(kind, slot.IconKind);
            Assert.True(expected == slot.StateText, $"{weapon} after '{action}': expected {expected}, shows {slot.StateText}");
            bool runsByItself = kind is WeaponKind.MiniGun or WeaponKind.Spikes || expected == WeaponSlot.Firing;
            Assert.Equal(runsByItself ? FireHint.ByItself : FireHint.ToFire("Space"), slot.HintText);
        }
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AHomingMissileLockedOnARivalNamesItAndAnEmptySlotPointsToTheNearestBox()
    {
        using var arena = new HudArena();
        var slot = arena.Hud.weaponSlot!;
        Assert.True(slot.PointsToBox);
        Assert.EndsWith(" m", slot.StateText);

        var rival = arena.Rival(0);
        arena.PlaceNearPlayer(arena.Rival(1), -30f, -40f);
        arena.PlaceNearPlayer(arena.Rival(2), 30f, -40f);
        arena.PlaceNearPlayer(rival, 0f, 14f);
        var manager = arena.Player.GetComponent<WeaponManager>()!;
        manager._currentWeapon = WeaponNames.TargetSystem;
        manager.CallFunction(WeaponNames.TargetSystem);
        Assert.True(arena.Test.Host.RunUntil(() => slot.StateText == WeaponSlot.Locked, 2f), "never locked: " + slot.StateText);
        Assert.False(slot.PointsToBox);
        var car = arena.HudCarOf(rival);
        Assert.Equal(car.name, slot.TargetText);
        // Name tags and markers keep off the target's name while it shows.
        arena.Step();
        Assert.Contains(slot.TargetPanel.screenRect, arena.Hud.view.HudPanels.ToArray());

        // The hint follows the fire binding.
        Assert.True(Controls.Current.bindings.Rebind(GameAction.Fire, BindingSlot.Key1, InputControl.Key(KeyCode.F), out _));
        arena.Step();
        Assert.Equal(FireHint.ToFire("F"), slot.HintText);
    }
}
