using Skidfire.Engine.Hosting;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Content;

/// <summary>Every scene the game can load, and the one it opens with.</summary>
public static class GameScenes
{
    /// <summary>The scene loaded at start-up.</summary>
    public const string StartScene = Content.StartScene.Name;

    public static void RegisterAll(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameLayers.Define(host);
        // The settings panel's vibration switch stands between the game and any device's motors.
        VibrationGate.Install(host);
        Settings.SettingsApplier.Install(host);
        SoundMix.Install(host);
        host.RegisterScene(Content.StartScene.Name, Content.StartScene.Build);
        host.RegisterScene(PrivacyScene.Name, PrivacyScene.Build);
        host.RegisterScene(ArenaScene.Name, ArenaScene.Build);
        host.RegisterScene(GarageScene.Name, GarageScene.Build);
    }
}
