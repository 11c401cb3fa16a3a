using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Settings;
using Skidfire.Game.Tests.Hud;
using Skidfire.Game.Weapons;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Effects;

public class ReducedFlashingTests
{
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlastAtThePlayersCarLightsUpTheScreenOnlyWithoutReducedFlashing(bool reduced)
    {
        using var arena = new HudArena();
        arena.HoldAfterStart();
        GameSettings.For(arena.Test.Host).SetBool(GameSetting.ReducedFlashing, reduced);
        var meter = new FlashMeter(arena.Test.Host);
        var pools = SceneObject.FindObjectOfType<ParticleSystemManager>()!;

        var blast = pools.PlayEffect(CombatArena.MissileBlast, arena.Player.transform.position);
        Assert.NotNull(blast);
        bool fire = false;
        for (int i = 0; i < 60; i++)
        {
            arena.Step();
            meter.Sample();
            fire |= blast!.transform.Find("Fireball")!.entity.GetComponent<ParticleSystem>()!.particleCount > 0;
        }

        // The blast shows either way; only its white flash goes.
        Assert.True(fire, "the blast's fire never showed");
        if (reduced) Assert.True(meter.Peak <= FlashMeter.LargeArea, $"a flash lit {meter.Peak:P0} of the screen");
        else Assert.True(meter.Peak > FlashMeter.LargeArea, $"the blast lit only {meter.Peak:P0} of the screen: the meter shows nothing");
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitOnThePlayerShowsWithoutAWhiteFlashOrAShakeWithReducedFlashing(bool reduced)
    {
        using var arena = new HudArena();
        GameSettings.For(arena.Test.Host).SetBool(GameSetting.ReducedFlashing, reduced);
        arena.HoldAfterStart();
        arena.Test.Host.RunFor(3f); // the start's own shake dies down and the car settles
        var hud = arena.Hud;
        var bar = hud.hits!.Bar;
        var fill = bar.transform.Find("Fill")!.entity.GetComponent<Image>()!;
        var rim = bar.entity.GetComponent<Image>()!;
        var paint = arena.Player.GetComponent<HitFlash>()!.paint!;
        var cam = arena.Camera.transform;
        // A shake is a jitter: the camera's following glides, so its path bends only a little from frame to frame.
        var path = new List<Vector3> { cam.position };

        arena.Player.GetComponent<CarHealth>()!.TakeDamage(10f, arena.Rival(0), WeaponKind.Cannon, arena.Player.transform.position);
        float paintPeak = Luminance(paint.emissionColor);
        bool fillWhite = false, rimWhite = false;
        for (int i = 0; i < 12; i++)
        {
            arena.Step();
            fillWhite |= fill.color == Palette.Text;
            rimWhite |= rim.color == Palette.Text;
            path.Add(cam.position);
        }
        float jitter = 0f;
        for (int i = 1; i + 1 < path.Count; i++) jitter = MathF.Max(jitter, (path[i + 1] - 2f * path[i] + path[i - 1]).Length());

        Assert.True(rimWhite, "the hit did not show on the health bar");
        Assert.Equal(!reduced, fillWhite);
        if (reduced)
        {
            Assert.InRange(paintPeak, 0f, HitFlash.ReducedGlow + 0.01f);
            Assert.True(jitter < 0.005f, $"the camera shook by {jitter}");
        }
        else
        {
            Assert.Equal(1f, paintPeak, 3);
            Assert.True(jitter > 0.01f, $"the camera's path bent by only {jitter}: the test sees no shake");
        }
    }

    [Fact]
    public void AWholeFightWithReducedFlashingNeverLightsALargeAreaOfTheScreen()
    {
        using var arena = new PilotedArena("reduced-flashing", seed: 4, captureLog: true, matchSeconds: 75f);
        var host = arena.host;
        RenderWorld.Of(host).SetScreenSize(1920, 1080);
        GameSettings.For(host).SetBool(GameSetting.ReducedFlashing, true);
        var meter = new FlashMeter(host);
        arena.game.StartGame();
        int blastFrames = 0;
        while (!arena.game.GameOver && host.Clock.time < 90f)
        {
            arena.pilot.BeforeFrame();
            host.Step(1 / 60f);
            meter.Sample();
            var systems = RenderWorld.Of(host).particleSystems;
            for (int i = 0; i < systems.Count; i++)
                if (systems[i].entity.name == "Fireball" && systems[i].particleCount > 0) { blastFrames++; break; }
        }

        Assert.True(arena.game.GameOver);
        Assert.True(blastFrames > 30, $"only {blastFrames} frames showed a blast: the fight tests nothing");
        Assert.True(meter.Peak <= FlashMeter.LargeArea, $"a flash lit {meter.Peak:P0} of the screen");
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
    }
}
