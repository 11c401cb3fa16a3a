namespace Skidfire.Desktop.Rendering;

/// <summary>The parts of a window frame a <see cref="RenderProfile"/> times apart.</summary>
public enum RenderSection
{
    /// <summary>The frame's clear.</summary>
    Clear,
    /// <summary>Opaque meshes.</summary>
    WorldMeshes,
    /// <summary>Blob shadows and ground trails.</summary>
    Shadows,
    /// <summary>Blended meshes.</summary>
    Transparent,
    /// <summary>Particles.</summary>
    Particles,
    /// <summary>Camera-facing quads (health bars over the cars).</summary>
    Quads,
    /// <summary>UI shapes and pictures, over the world and on screen.</summary>
    UiShapes,
    /// <summary>UI text.</summary>
    UiText,
    /// <summary>The rest of the layers' work: walking the UI tree, input, the focus ring.</summary>
    Other,
    /// <summary>Handing the finished frame to the window system.</summary>
    Present,
}
