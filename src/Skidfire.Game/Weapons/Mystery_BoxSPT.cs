using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Weapons;

/// <summary>The burst a mystery box throws when a car takes it.</summary>
public class Mystery_BoxSPT : Component
{
    public ParticleSystem? triggerParticleSystem;

    public void playParticleSystem()
    {
        if (triggerParticleSystem.IsAlive()) triggerParticleSystem.Play();
    }
}
