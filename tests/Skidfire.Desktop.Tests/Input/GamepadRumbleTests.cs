using Skidfire.Desktop.Input;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Desktop.Tests.Input;

public class GamepadRumbleTests
{
    private sealed class Pad
    {
        public double now;
        public bool connected = true;
        public readonly List<(float low, float high, float seconds, double at)> sent = new();
        public GamepadRumble Make() => new(() => now, () => connected, (l, h, s) => sent.Add((l, h, s, now)));
    }

    [Fact]
    public void APresetPulsesThePadWithItsPattern()
    {
        var pad = new Pad();
        var rumble = pad.Make();
        rumble.Play(HapticPreset.HeavyImpact);
        var p = HapticPattern.Of(HapticPreset.HeavyImpact);
        Assert.Equal(new[] { (p.lowMotor, p.highMotor, p.seconds, 0.0) }, pad.sent);
    }

    [Fact]
    public void PulsesCloseTogetherMergeIntoTheStrongestAndGoOutOnTheNextFrame()
    {
        var pad = new Pad();
        var rumble = pad.Make();
        rumble.Rumble(0.2f, 0.1f, 0.05f);
        pad.now = 0.01;
        rumble.Rumble(0.9f, 0.0f, 0.02f);
        rumble.Rumble(0.1f, 0.6f, 0.1f);
        Assert.Single(pad.sent);
        pad.now = 0.02;
        rumble.Draw(null!);
        Assert.Single(pad.sent);
        pad.now = 0.06;
        rumble.Draw(null!);
        Assert.Equal((0.9f, 0.6f, 0.1f, 0.06), pad.sent[1]);
        pad.now = 1;
        rumble.Draw(null!);
        Assert.Equal(2, pad.sent.Count);
    }

    [Fact]
    public void ALoopRepeatsEveryPeriodUntilStoppedAndEndsWithTheMotorsOff()
    {
        var pad = new Pad();
        var rumble = pad.Make();
        rumble.StartLoop(HapticPreset.SoftImpact);
        for (int frame = 1; frame <= 30; frame++) { pad.now = frame / 60.0; rumble.Draw(null!); }
        // Half a second at a 0.12 s period: the first pulse and four more.
        Assert.Equal(5, pad.sent.Count);
        rumble.StopLoop();
        Assert.Equal((0f, 0f, 0f), (pad.sent[^1].low, pad.sent[^1].high, pad.sent[^1].seconds));
        Assert.False(rumble.isLooping);
        pad.now = 2;
        rumble.Draw(null!);
        Assert.Equal(6, pad.sent.Count);
    }

    [Fact]
    public void WithoutAPadNothingIsSentAndAttachingMakesItTheHostsDevice()
    {
        var pad = new Pad { connected = false };
        var rumble = pad.Make();
        rumble.Play(HapticPreset.MediumImpact);
        rumble.StartLoop(HapticPreset.LightImpact);
        rumble.Draw(null!);
        Assert.Empty(pad.sent);

        using var folder = new TestFolder("rumble");
        using var host = new GameHost(new GameHostOptions { DataDirectory = folder.Path });
        GameScenes.RegisterAll(host);
        rumble.Attach(host);
        var gate = Assert.IsType<VibrationGate>(HapticsDevice.For(host));
        Assert.Same(rumble, gate.Inner);
        rumble.Dispose();
        Assert.Same(gate, HapticsDevice.For(host));
        Assert.Same(HapticsDevice.Silent, gate.Inner);
    }

    [Fact]
    public void TheVibrationSwitchDecidesWhetherTheGameReachesTheMotors()
    {
        var pad = new Pad();
        var rumble = pad.Make();
        string dir = TestFolder.NewPath("rumble");
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            GameScenes.RegisterAll(host);
            rumble.Attach(host);
            var device = HapticsDevice.For(host);

            device.Play(HapticPreset.HeavyImpact);   // no switch saved yet: silent
            Assert.Empty(pad.sent);
            host.Store.SetInt(SettingsButton.VIBRATION_KEY, 1);
            device.Play(HapticPreset.HeavyImpact);
            Assert.Single(pad.sent);
            host.Store.SetInt(SettingsButton.VIBRATION_KEY, 0);
            pad.now = 1;
            device.Play(HapticPreset.HeavyImpact);
            device.StartLoop(HapticPreset.SoftImpact);
            Assert.Single(pad.sent);
            Assert.False(rumble.isLooping);
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }
}
