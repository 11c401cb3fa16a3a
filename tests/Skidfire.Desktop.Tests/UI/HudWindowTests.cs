using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop.Tests.Rendering;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Health;
using Skidfire.Game.Hud;
using Skidfire.Game.Match;
using Skidfire.Game.Settings;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;
using Color = Skidfire.Engine.Color;

namespace Skidfire.Desktop.Tests.UI;

/// <summary>
/// The player's HUD drawn by the real world and UI layers over a staged fight, at 16:9, 4:3 and 21:9:
/// a cannon held, two rivals out of view behind, one in view with its name, a homing missile coming
/// from behind, a wreck in the kill feed and the radar on; then the protection ring after a respawn.
/// The frames are kept as PNG files (in SKIDFIRE_SHOTS, else the test's temporary folder) to look at.
/// </summary>
[Collection("Raylib")]
public sealed class HudWindowTests
{
    [InProcessWindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    public void TheHudDrawsItsPanelsWarningAndRingInsideTheWindow(int w, int h)
    {
        using var window = new GameWindow(w, h, "hud-shot", seed: 4,
            prepare: fresh => fresh.Store.SetInts(("PrivacyAccepted", 1), (GameSetting.Radar.key, 1)));
        var host = window.Host;
        var shots = window.Shots;
        host.LoadScene(ArenaScene.Name);
        window.Run(2);
        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        window.Run(200); // the countdown and GO
        var cars = Stage(host, out var player);
        window.Run(1);

        // A rival behind and to the left fires a homing missile at the player; the player holds a cannon.
        Give(player, WeaponNames.Cannon);
        var shooter = cars[0];
        Give(shooter, WeaponNames.TargetSystem);
        window.Run(3);
        var ts = shooter.GetComponent<TargetingSystem>()!;
        ts.nearestEnemy = player.transform;
        ts.LaunchMissile();
        // A wreck for the kill feed: the player's cannon finished the third rival.
        cars[2].GetComponent<CarHealth>()!.TakeDamage(500f, player, WeaponKind.Cannon, cars[2].transform.position);
        var match = window.Shot(20, Path.Combine(shots, $"hud-match-{w}x{h}.png"));

        var hud = SceneObject.FindObjectOfType<MatchHud>()!;
        Assert.Equal(WeaponSlot.Armed, hud.weaponSlot!.StateText);
        Assert.True(hud.threats!.IsWarning, "no homing warning");
        Assert.True(hud.radar!.isOn);
        Assert.NotNull(hud.markers!.MarkerOf(hud.roster.Find(cars[0])!));
        Assert.NotNull(hud.markers.MarkerOf(hud.roster.Find(cars[1])!));
        float k = h / 1080f;
        // The slot: dark panel with a white icon, lower left above the banner strip.
        var slot = hud.weaponSlot.root.screenRect;
        Assert.True(Count(match, Color.white, slot, h) > 150 * k * k, "no white icon in the weapon slot");
        // The warning: red near the bottom edge, where the missile comes from.
        var warning = hud.threats.Warning.screenRect;
        Assert.True(warning.yMin < h * 0.5f, $"the warning at {warning} is not on the lower half");
        Assert.True(Reds(match, warning, h) > 120 * k * k, "the warning chevron is not drawn in red");
        // The radar, bottom right, with the player's car on it.
        Assert.True(hud.radar.Panel.screenRect.xMax <= w - HudView.Margin * k + 1);

        // Wrecked and back: the protection ring around the car.
        player.GetComponent<CarHealth>()!.TakeDamage(500f, null);
        var wreck = player.GetComponent<HealthManager>()!;
        for (int i = 0; i < 60 * 6 && wreck.isDead; i++) window.Run(1);
        var ringShot = window.Shot(30, Path.Combine(shots, $"hud-protection-{w}x{h}.png"));
        Assert.True(hud.protection!.isShown, "no protection ring after the respawn");
        var ring = SceneObject.Find("Protection Ring")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(Count(ringShot, hud.roster.Player!.color, ring, h) > 150 * k * k, "the ring is not drawn in the car's colour");
        Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
        Raylib.UnloadImage(match);
        Raylib.UnloadImage(ringShot);
    }

    /// <summary>Holds every car, puts the player in a clear lane with the camera behind it and places the rivals around it.</summary>
    private static Entity[] Stage(GameHost host, out Entity player)
    {
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        player = spawner.playerCar!;
        var rivals = spawner.enemyCars.ToArray();
        foreach (var car in rivals.Append(player))
        {
            if (car.GetComponent<IWeaponBehaviours>() is { } driver) driver.enabled = false;
            car.GetComponent<CarController>()!.LockCars();
        }
        Teleport(player, new Vector3(33f, 0.6f, 8f), 0f);
        Teleport(rivals[0], new Vector3(27f, 0.6f, -30f), 20f);  // behind, left: the shooter
        Teleport(rivals[1], new Vector3(40f, 0.6f, -22f), 0f);   // behind, right
        Teleport(rivals[2], new Vector3(30f, 0.6f, 24f), 180f);  // ahead, in view
        var follow = SceneObject.FindObjectOfType<CameraFollow>()!;
        follow.transform.position = player.transform.position + follow.absoluteInitCameraPosition;
        follow.transform.rotation = Mathx.LookRotation(player.transform.position - follow.transform.position, Mathx.Up);
        return rivals;
    }

    private static void Teleport(Entity car, Vector3 at, float heading)
    {
        var rb = car.GetComponent<PhysicsBody>()!;
        rb.position = at;
        rb.rotation = Mathx.Euler(0f, heading, 0f);
        rb.velocity = Vector3.Zero;
    }

    /// <summary>A weapon switched on as a box would, without waking a computer car's behaviour (it would fire at once).</summary>
    private static void Give(Entity car, string weapon)
    {
        var manager = car.GetComponent<WeaponManager>()!;
        manager._currentWeapon = weapon;
        Component component = weapon switch
        {
            WeaponNames.TargetSystem => car.GetComponent<TargetingSystem>()!,
            WeaponNames.Cannon => car.GetComponent<Cannon>()!,
            _ => car.GetComponent<Missile>()!,
        };
        manager.activeWeaponBehaviour = component;
        component.enabled = true;
    }

    /// <summary>Strongly red pixels inside a UI rectangle: the warning, at any point of its pulse.</summary>
    private static int Reds(Raylib_cs.Image img, Rect r, int h)
    {
        int n = 0;
        int x0 = Math.Max(0, (int)r.xMin), x1 = Math.Min(img.Width, (int)r.xMax);
        int y0 = Math.Max(0, h - (int)r.yMax), y1 = Math.Min(img.Height, h - (int)r.yMin);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 200 && c.G < 140 && c.B < 140) n++;
            }
        return n;
    }

    /// <summary>Pixels close to a colour inside a UI rectangle (pixels, origin bottom-left).</summary>
    private static int Count(Raylib_cs.Image img, Color colour, Rect r, int h)
    {
        int n = 0;
        int x0 = Math.Max(0, (int)r.xMin), x1 = Math.Min(img.Width, (int)r.xMax);
        int y0 = Math.Max(0, h - (int)r.yMax), y1 = Math.Min(img.Height, h - (int)r.yMin);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (MathF.Abs(c.R / 255f - colour.r) < 0.1f && MathF.Abs(c.G / 255f - colour.g) < 0.1f && MathF.Abs(c.B / 255f - colour.b) < 0.1f) n++;
            }
        return n;
    }
}
