namespace Skidfire.Engine.Rendering;

/// <summary>The running host's <see cref="RenderEnvironment"/>, as statics.</summary>
public static class RenderSettings
{
    private static RenderEnvironment Env => RenderWorld.Of(Hosting.GameHost.RequireCurrent()).environment;

    public static Color ambientLight { get => Env.ambientLight; set => Env.ambientLight = value; }
    public static string skyboxName { get => Env.skyboxName; set => Env.skyboxName = value ?? ""; }
    public static int lightmapCount { get => Env.lightmapCount; set => Env.lightmapCount = Math.Max(0, value); }
    public static bool fog { get => Env.fog; set => Env.fog = value; }
    public static Color fogColor { get => Env.fogColor; set => Env.fogColor = value; }
    public static float fogDensity { get => Env.fogDensity; set => Env.fogDensity = value; }
    public static float shadowGroundHeight { get => Env.shadowGroundHeight; set => Env.shadowGroundHeight = value; }
}
