namespace Skidfire.Engine.Audio;

/// <summary>The mix group a source plays through; each has its own volume on the <see cref="AudioSystem"/>.</summary>
public enum AudioBus
{
    Effects,
    Engine,
    Interface,
    Music,
}
