using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// Puts the vibration switch in front of a haptics device: a pulse reaches the device only while the
/// saved "vibration" is 1. Read with no default, so until the settings panel has created the key the
/// game stays silent. Every pulse is checked, so the switch acts at once, loops included. The game
/// puts it up when it sets up a host; the platform's device, installed before or after, goes behind it.
/// </summary>
public sealed class VibrationGate : IHapticsGate
{
    private readonly GameHost host;
    private IHapticsDevice device;

    public VibrationGate(GameHost host, IHapticsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        this.host = host;
        this.device = device;
    }

    /// <summary>Wraps the host's current device (silent when none is set) and installs the gate in its place.</summary>
    public static VibrationGate Install(GameHost host)
    {
        var current = host.GetService<IHapticsDevice>();
        if (current is VibrationGate already) return already;
        var gate = new VibrationGate(host, current ?? HapticsDevice.Silent);
        HapticsDevice.Use(host, gate);
        return gate;
    }

    public IHapticsDevice Inner
    {
        get => device;
        set => device = value ?? HapticsDevice.Silent;
    }

    public bool Allowed => host.Store.GetInt(SettingsButton.VIBRATION_KEY) == 1;

    public void Play(HapticPreset preset)
    {
        if (Allowed) device.Play(preset);
    }

    public void StartLoop(HapticPreset preset)
    {
        if (Allowed) device.StartLoop(preset);
    }

    public void StopLoop()
    {
        // Always passed on: a loop started before the switch went off must still be able to end.
        device.StopLoop();
    }
}
