using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// Keeps a smoothed frame-rate counter, shown while the frame-counter setting is on. The frame cap
/// (60 unless the player picks another) and vertical sync come from the settings.
/// </summary>
public sealed class FPS : Component
{
    public const int TargetFrameRate = 60;

    public Text? fpsText;
    /// <summary>The counter's canvas, shown and hidden with the setting.</summary>
    public Entity? counterCanvas;
    public float deltaTime;
    /// <summary>What is shown and hidden with the frame-time overlay (the counter's canvas).</summary>
    public Entity? counterRoot;

    private int shown = -1;

    protected override void Start() => SettingsApplier.ApplyPacing(Skidfire.Engine.Hosting.GameHost.RequireCurrent());

    protected override void Update()
    {
        bool show = GameSettings.Current.GetBool(GameSetting.ShowFrameCounter);
        if (counterCanvas.IsAlive() && counterCanvas.activeSelf != show) counterCanvas.SetActive(show);
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        bool visible = FrameCounterSwitch.Current?.visible ?? false;
        if (counterRoot.IsAlive() && counterRoot.activeSelf != visible) counterRoot.SetActive(visible);
        if (!fpsText.IsAlive() || deltaTime <= 0f) return;
        int fps = (int)MathF.Ceiling(1f / deltaTime);
        // The label changes only when the number does, so a steady counter costs nothing per frame.
        if (fps == shown) return;
        shown = fps;
        fpsText.text = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
    }
}
