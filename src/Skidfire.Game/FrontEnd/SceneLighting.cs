using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// A scene's own lighting: ambient colour, sky and light maps. Applied when the scene wakes, and
/// again by the loading screen once the scene is in, because the settings are shared by the whole
/// host and the scene that was just replaced may have left its own behind.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color ambientLight = new(0.52f, 0.55f, 0.62f);
    public string skyboxName = "Sky";
    public int lightmapCount;

    protected override void Awake() => Apply();

    public void Apply()
    {
        RenderSettings.lightmapCount = lightmapCount;
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.skyboxName = skyboxName;
    }

    /// <summary>Applies the loaded scene's lighting again (the current settings when it has none) and logs them.</summary>
    public static void Reapply()
    {
        var lighting = FindObjectOfType<SceneLighting>();
        if (lighting.IsAlive()) lighting.Apply();
        Log.Info("Lighting settings reapplied: Lightmaps={0}, Ambient={1}, Skybox={2}",
            RenderSettings.lightmapCount, RenderSettings.ambientLight.ToHex(), RenderSettings.skyboxName);
    }
}
