using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Feedback;

/// <summary>The host's haptics device: whatever was installed with <see cref="Use"/>, else a silent one.</summary>
public static class HapticsDevice
{
    public static readonly IHapticsDevice Silent = new SilentDevice();

    /// <summary>The device of the host running on this thread (silent when there is none).</summary>
    public static IHapticsDevice Current => GameHost.Current is { } host ? For(host) : Silent;

    public static IHapticsDevice For(GameHost host) => host.GetService<IHapticsDevice>() ?? Silent;

    /// <summary>
    /// Installs <paramref name="device"/>; while an <see cref="IHapticsGate"/> is installed, a device
    /// that is not a gate itself goes behind it instead of replacing it.
    /// </summary>
    public static void Use(GameHost host, IHapticsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device is not IHapticsGate && host.GetService<IHapticsDevice>() is IHapticsGate gate)
            gate.Inner = device;
        else
            host.SetService<IHapticsDevice>(device);
    }

    /// <summary>Takes <paramref name="device"/> out again, wherever it sits; a gate in front of it stays, silent.</summary>
    public static void Remove(GameHost host, IHapticsDevice device)
    {
        var current = host.GetService<IHapticsDevice>();
        if (ReferenceEquals(current, device)) host.SetService<IHapticsDevice>(Silent);
        else if (current is IHapticsGate gate && ReferenceEquals(gate.Inner, device)) gate.Inner = Silent;
    }

    private sealed class SilentDevice : IHapticsDevice
    {
        public void Play(HapticPreset preset) { }
        public void StartLoop(HapticPreset preset) { }
        public void StopLoop() { }
    }
}
