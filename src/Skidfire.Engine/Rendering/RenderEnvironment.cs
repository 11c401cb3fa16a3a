namespace Skidfire.Engine.Rendering;

/// <summary>The scene-wide lighting settings of one host: ambient light, sky, light maps and fog.</summary>
public sealed class RenderEnvironment
{
    /// <summary>Light that reaches every surface from all sides, added to the directional light.</summary>
    public Color ambientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Name of the sky material; the desktop draws the sky as the camera's background colour.</summary>
    public string skyboxName { get; set; } = "Sky";

    /// <summary>Baked light maps in the scene. The renderer has none; this stays 0 unless a scene says otherwise.</summary>
    public int lightmapCount { get; set; }

    public bool fog { get; set; }
    public Color fogColor { get; set; } = Color.Hex("#8ECDF5");
    public float fogDensity { get; set; } = 0.01f;

    /// <summary>Height of the floor that blob shadows of flagged mesh renderers are laid on.</summary>
    public float shadowGroundHeight { get; set; }
}
