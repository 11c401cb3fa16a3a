using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;
using Skidfire.Game.Health;
using Skidfire.Game.Hud;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.Hud;

public class ProtectionAndRadarTests
{
    [Fact]
    public void TheProtectionRingDrainsWhileTheRespawnedCarIsProtectedAndEndsWithIt()
    {
        using var arena = new HudArena();
        var ring = arena.Hud.protection!;
        var wreck = arena.Player.GetComponent<HealthManager>()!;
        Assert.False(ring.isShown);

        arena.Player.GetComponent<PlayerHealth>()!.TakeDamage(500f, null);
        arena.Step();
        Assert.True(wreck.isDead);
        Assert.False(ring.isShown); // a wreck is not protected

        var host = arena.Test.Host;
        Assert.True(host.RunUntil(() => !wreck.isDead, 6f), "the car did not come back");
        Assert.True(ring.isShown);
        Assert.InRange(ring.fraction, 0.95f, 1f);
        float back = Time.time;

        host.RunFor(HealthManager.ProtectionTime * 0.5f);
        Assert.True(ring.isShown);
        Assert.InRange(ring.fraction, 0.4f, 0.6f);

        // Frame by frame: the ring is shown exactly while the car carries the protected tag.
        while (Time.time < back + HealthManager.ProtectionTime + 0.5f)
        {
            arena.Step();
            bool protectedNow = arena.Player.tag == wreck.deadTag;
            Assert.Equal(protectedNow, ring.isShown);
        }
        Assert.NotEqual(wreck.deadTag, arena.Player.tag);
        Assert.False(ring.isShown);
    }

    [Fact]
    public void TheRadarKeyFlipsTheSavedSwitchAndTheRadarShowsEveryCar()
    {
        using var arena = new HudArena();
        var radar = arena.Hud.radar!;
        Assert.False(radar.isOn); // off until asked for
        Assert.False(radar.Panel.entity.activeInHierarchy);

        arena.Test.Input.PressKey(KeyCode.R);
        arena.Step(2);
        Assert.True(radar.isOn);
        Assert.True(radar.Panel.entity.activeInHierarchy);
        Assert.Equal(1, Prefs.GetInt(GameSetting.Radar.key));
        int arrows = 0;
        foreach (var t in radar.Panel.GetComponentsInChildren<Engine.UI.Image>())
            if (t.entity.name == "Fill" && t.transform.parent!.entity.name.StartsWith("Car ")) arrows++;
        Assert.Equal(4, arrows);

        arena.Test.Input.PressKey(KeyCode.R);
        arena.Step(2);
        Assert.False(radar.isOn);
        Assert.Equal(0, Prefs.GetInt(GameSetting.Radar.key));
    }
}
