using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Audio;

/// <summary>The global volume of the running host's sound: it scales everything at once.</summary>
public static class AudioListener
{
    /// <summary>0..1; values outside are clamped, NaN is ignored.</summary>
    public static float volume
    {
        get => AudioSystem.For(GameHost.RequireCurrent()).listenerVolume;
        set => AudioSystem.For(GameHost.RequireCurrent()).listenerVolume = value;
    }
}
