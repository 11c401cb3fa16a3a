using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Feedback;

/// <summary>The host's haptics device: whatever was installed with <see cref="Use"/>, else a silent one.</summary>
public static class HapticsDevice
{
    public static readonly IHapticsDevice Silent = new SilentDevice();

    /// <summary>The device of the host running on this thread (silent when there is none).</summary>
    public static IHapticsDevice Current => GameHost.Current is { } host ? For(host) : Silent;

    public static IHapticsDevice For(GameHost host) => host.GetService<IHapticsDevice>() ?? Silent;

    public static void Use(GameHost host, IHapticsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        host.SetService<IHapticsDevice>(device);
    }

    private sealed class SilentDevice : IHapticsDevice
    {
        public void Play(HapticPreset preset) { }
        public void StartLoop(HapticPreset preset) { }
        public void StopLoop() { }
    }
}
