using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Game.Content.Cars;

/// <summary>The cars' synthesised sounds, made once and shared by every car.</summary>
internal static class SharedSounds
{
    private static AudioClip? engineHum;
    private static AudioClip? confetti;

    public static AudioClip EngineHum => engineHum ??= GameSounds.EngineHum();
    public static AudioClip Confetti => confetti ??= GameSounds.ConfettiPop();
}
