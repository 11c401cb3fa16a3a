using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen canvas is laid out at the reference resolution and scaled to the
/// screen by its height, so a wider or narrower window shows more or less of the reference width while
/// elements keep their anchors. Its world space is the screen in pixels (origin bottom-left, y up).
/// Canvases draw in ascending <see cref="sortOrder"/>; a canvas inside another canvas is part of its
/// parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private Vector2 reference = DefaultReferenceResolution;

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public Vector2 referenceResolution
    {
        get => reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Warning("Ignored the reference resolution {0} on {1}; kept {2}", value, name, reference);
                return;
            }
            reference = value;
        }
    }

    /// <summary>Canvases draw from the lowest sort order up; the highest is on top and hit first.</summary>
    public int sortOrder;

    private UiSystem? system;

    /// <summary>The host's UI system this canvas belongs to.</summary>
    public UiSystem ui => system ??= UiSystem.For(entity.host);

    public bool isRootCanvas => transform.parent?.entity.rectTransform is null;

    public bool isScreenSpace => renderMode == CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per reference unit (screen height / reference height) for a screen canvas; 1 otherwise.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isScreenSpace) return 1f;
            float h = ui.screenSize.Y;
            return h > 0 ? h / reference.Y : 1f;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 canvasSize
    {
        get
        {
            if (!isScreenSpace) return GetComponent<RectTransform>()?.sizeDelta ?? reference;
            return ui.screenSize / scaleFactor;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) entity.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => ui.Register(this);

    protected override void OnDisable() => system?.Unregister(this);

    protected override void OnDestroy() => system?.Unregister(this);

    /// <summary>Puts a root screen canvas over the screen: centred, scaled by the screen height.</summary>
    internal void Place()
    {
        if (!isScreenSpace || !isRootCanvas) return;
        var screen = ui.screenSize;
        float k = scaleFactor;
        var t = transform;
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (t.localPosition != pos) t.localPosition = pos;
        var scale = new Vector3(k, k, 1f);
        if (t.localScale != scale) t.localScale = scale;
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
    }
}
