namespace Skidfire.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light shining along its transform's forward. Only directional lights exist: the sun.</summary>
public sealed class Light : RenderComponent
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public System.Numerics.Vector3 direction => transform.forward;
}
