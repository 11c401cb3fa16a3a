using Skidfire.Engine;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Garage;

/// <summary>The garage's button click: played by the run's click player, and quietly skipped without one.</summary>
internal static class GarageClick
{
    public static void Play()
    {
        var player = ButtonSoundPlayer.Instance;
        if (player.IsAlive()) player.PlayButtonSound();
    }
}
