using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Storage;
using Skidfire.Game.Effects;

namespace Skidfire.Game.Tests.Effects;

public class HapticsTests
{
    private static (GameTestHost host, RecordingHapticsDevice device, Haptics? facade) Make(int? vibration, bool withFacade = true)
    {
        var host = new GameTestHost();
        var device = new RecordingHapticsDevice();
        HapticsDevice.Use(host.Host, device);
        if (vibration is { } v) Prefs.SetInt("vibration", v);
        Haptics? facade = null;
        host.Load(_ => { if (withFacade) facade = Haptics.AddTo(new Entity("Haptics")); });
        host.Step();
        return (host, device, facade);
    }

    [Fact]
    public void WithVibrationOnEachImpactPlaysItsPreset()
    {
        var (host, device, _) = Make(vibration: 1);
        using var _ = host;
        Haptics.PlayLightImpact();
        Haptics.PlayMediumImpact();
        Haptics.PlayHeavyImpact();
        Haptics.PlaySoftImpact();
        host.Step();
        Assert.Equal(1, device.Pulses(HapticPreset.LightImpact));
        Assert.Equal(1, device.Pulses(HapticPreset.MediumImpact));
        Assert.Equal(1, device.Pulses(HapticPreset.HeavyImpact));
        Assert.Equal(1, device.Pulses(HapticPreset.SoftImpact));
        Assert.False(host.Logged(Haptics.MissingMessage));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(null)]    // never set: reads as off
    public void WithVibrationOffAPulseIsRefusedWithTheErrorAndTheLoopStartIsSilent(int? vibration)
    {
        var (host, device, _) = Make(vibration);
        using var _ = host;
        Haptics.PlayLightImpact();
        Haptics.PlaySoftImpactLoop(true);
        host.Step();
        Assert.Equal(0, device.Pulses(HapticPreset.LightImpact));
        Assert.False(device.IsLooping);
        Assert.Equal(1, host.CountLogged(Haptics.MissingMessage));
    }

    [Fact]
    public void ALoopStopsAndHidesEvenAfterVibrationIsSwitchedOff()
    {
        var (host, device, facade) = Make(vibration: 1);
        using var _ = host;
        Haptics.PlaySoftImpactLoop(true);
        host.Step();
        Assert.True(device.IsLooping);
        Assert.True(facade!.SoftImpactLoop!.entity.activeSelf);

        Prefs.SetInt("vibration", 0);
        Haptics.PlaySoftImpactLoop(false);
        host.Step();
        Assert.False(device.IsLooping);
        Assert.False(facade.SoftImpactLoop.entity.activeSelf);
    }

    [Fact]
    public void WithoutAFacadeEveryRequestReportsItAndASecondFacadeRemovesItself()
    {
        var (host, device, _) = Make(vibration: 1, withFacade: false);
        using var _ = host;
        Haptics.PlayMediumImpact();
        Haptics.PlaySoftImpactLoop(true);
        Haptics.PlaySoftImpactLoop(false);
        Assert.Equal(3, host.CountLogged(Haptics.MissingMessage));
        Assert.Empty(device.Entries);

        var first = Haptics.AddTo(new Entity("Haptics"));
        var second = Haptics.AddTo(new Entity("Haptics 2"));
        host.Step();
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Haptics.PlayMediumImpact();
        Assert.Equal(1, device.Pulses(HapticPreset.MediumImpact));
    }
}
