using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.FrontEnd;

/// <summary>Caps the frame rate at 60 and shows a smoothed frame-rate counter.</summary>
public sealed class FPS : Component
{
    public const int TargetFrameRate = 60;

    public Text? fpsText;
    public float deltaTime;
    /// <summary>What is shown and hidden with the frame-time overlay (the counter's canvas).</summary>
    public Entity? counterRoot;

    private int shown = -1;

    protected override void Start()
    {
        FrameRate.vSync = false;
        FrameRate.targetFrameRate = TargetFrameRate;
    }

    protected override void Update()
    {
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
