namespace Skidfire.Engine.UI;

/// <summary>
/// A clickable element: a press and release over it calls <see cref="onClick"/>. Its rectangle is hit
/// through its graphics (or, without any, through its own rectangle). Hover and press states are set
/// by the UI system from the pointer and read by whoever draws the button.
/// </summary>
public sealed class Button : Component
{
    public readonly UiEvent onClick = new();

    public bool interactable = true;

    /// <summary>The button Enter presses when it is showing.</summary>
    public bool isDefault;

    /// <summary>The button Esc presses when it is showing (back, close, skip).</summary>
    public bool isBack;

    /// <summary>The graphic that shows the hover and press feedback; the entity's own image when unset.</summary>
    public Graphic? targetGraphic;

    public bool isHovered { get; internal set; }

    /// <summary>Held down with the pointer still over it.</summary>
    public bool isPressed { get; internal set; }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    public Graphic? graphic => targetGraphic.IsAlive() ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Interactable, enabled, active, and no canvas group above it locks it.</summary>
    public bool IsInteractable()
        => interactable && isActiveAndEnabled && CanvasGroup.GroupsAllowInteraction(entity);

    /// <summary>Clicks the button as a tap would; false (and nothing happens) when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    protected override void OnDisable()
    {
        isHovered = false;
        isPressed = false;
    }
}
