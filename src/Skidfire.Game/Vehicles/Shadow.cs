using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// A fake blob shadow kept on the floor under the car. It grows as the car leaves the ground and is
/// hidden when the car is higher than <see cref="maxHeight"/> or below the floor.
/// </summary>
public class Shadow : Component
{
    public Entity? shadowSprite;
    public float groundYPosition;
    public float shadowOffset = 0.01f;
    public float maxHeight = 5f;
    public float maxScaleFactor = 2f;

    private Transform? _kartTransform;
    private Transform? _shadowTransform;
    private Vector3 _originalScale = Vector3.One;

    protected override void Start()
    {
        _kartTransform = transform;
        if (!shadowSprite.IsAlive()) return;
        _shadowTransform = shadowSprite.transform;
        _originalScale = _shadowTransform.localScale;
        Place();
    }

    /// <summary>
    /// The sprite's scale at a height above the floor, or null when the shadow should be hidden. The
    /// sprite lies flat in x–z, so its thin y axis keeps its size.
    /// </summary>
    public static Vector3? ScaleAt(float height, float maxHeight, float maxScaleFactor, Vector3 originalScale)
    {
        if (!(height >= 0f && height <= maxHeight) || maxHeight <= 0f) return null;
        float f = 1f + (maxScaleFactor - 1f) * (height / maxHeight);
        return new Vector3(f * originalScale.X, originalScale.Y, f * originalScale.Z);
    }

    protected override void LateUpdate()
    {
        if (!_shadowTransform.IsAlive() || !_kartTransform.IsAlive()) return;
        Place();
        float h = _kartTransform.position.Y - groundYPosition;
        var scale = ScaleAt(h, maxHeight, maxScaleFactor, _originalScale);
        var sprite = _shadowTransform.entity;
        if (scale is { } s)
        {
            if (!sprite.activeSelf) sprite.SetActive(true);
            _shadowTransform.localScale = s;
        }
        else if (sprite.activeSelf) sprite.SetActive(false);
    }

    private void Place()
    {
        var car = _kartTransform!.position;
        _shadowTransform!.position = new Vector3(car.X, groundYPosition + shadowOffset, car.Z);
    }
}
