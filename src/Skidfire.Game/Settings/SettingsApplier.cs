using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Settings;

/// <summary>
/// Puts the settings that act on the engine into effect: once when the game starts and again the
/// moment one changes (text size, master volume under the sound switch, frame cap and vertical sync,
/// window mode and size, camera shake strength, none at all with reduced flashing). The camera and
/// the markers read their settings where they are used.
/// </summary>
public static class SettingsApplier
{
    /// <summary>The sound switch's key (1 on, 0 off), kept by the arena's settings panel.</summary>
    public const string SoundKey = "sound";

    private sealed class Installed;

    public static void Install(GameHost host)
    {
        if (host.GetService<Installed>() is not null) return;
        host.SetService(new Installed());
        var settings = GameSettings.For(host);
        foreach (var s in GameSetting.All) Apply(host, settings, s);
        settings.changed += s => Apply(host, settings, s);
    }

    /// <summary>The listener volume the sound switch and the master volume make together.</summary>
    public static float ListenerVolume(GameHost host, bool soundOn) => soundOn ? GameSettings.For(host).GetFraction(GameSetting.MasterVolume) : 0f;

    /// <summary>The frame cap (60 unless the player chose another) and vertical sync.</summary>
    public static void ApplyPacing(GameHost host)
    {
        var settings = GameSettings.For(host);
        var pacing = FramePacing.For(host);
        int cap = settings.Get(GameSetting.FrameCap);
        pacing.targetFrameRate = cap > 0 ? cap : FramePacing.Unlimited;
        pacing.vSync = settings.GetBool(GameSetting.VSync);
    }

    private static void Apply(GameHost host, GameSettings settings, Setting s)
    {
        if (s == GameSetting.TextScale) UiSystem.For(host).textScale = settings.GetFraction(GameSetting.TextScale);
        else if (s == GameSetting.MasterVolume)
        {
            var store = host.Store;
            bool on = store.GetInt(SoundKey, 1) == 1;
            AudioSystem.For(host).listenerVolume = ListenerVolume(host, on);
        }
        else if (s == GameSetting.FrameCap || s == GameSetting.VSync) ApplyPacing(host);
        else if (s == GameSetting.CameraShake || s == GameSetting.ReducedFlashing)
            ShakeSettings.For(host).strength = settings.GetBool(GameSetting.ReducedFlashing) ? 0f : settings.GetFraction(GameSetting.CameraShake);
        else if (s == GameSetting.DisplayMode || s == GameSetting.WindowSize)
        {
            var (w, h) = GameSetting.WindowSizes[settings.Get(GameSetting.WindowSize)];
            DisplaySettings.For(host).Set((WindowMode)settings.Get(GameSetting.DisplayMode), w, h);
        }
    }
}
