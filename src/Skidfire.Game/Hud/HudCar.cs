using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// One car as the HUD shows it: its scoreboard name, its paint, the badge shape that tells it apart
/// without colour, and the parts the HUD reads every frame (found once, when the car is first seen).
/// </summary>
public sealed class HudCar
{
    public required Entity entity { get; init; }
    public required string name { get; init; }
    public required Color color { get; init; }
    public required ImageShape badge { get; init; }
    public required bool isPlayer { get; init; }
    public WeaponManager? weapons { get; init; }
    public HealthManager? wreck { get; init; }
    public CarHealth? health { get; init; }
    public TargetingSystem? targeting { get; init; }

    /// <summary>This frame: the car holds a missile ready and faces the player's car within range.</summary>
    public bool aimsAtPlayer;

    /// <summary>The car is in play: alive, not wrecked.</summary>
    public bool isDriving => entity.IsAlive() && entity.activeInHierarchy && !(wreck.IsAlive() && wreck.isDead);

    /// <summary>Badge shapes by registration order, so "You" and each rival keep theirs for the match.</summary>
    public static readonly ImageShape[] Badges = { ImageShape.Circle, ImageShape.Triangle, ImageShape.Diamond, ImageShape.Rect, ImageShape.Star };

    /// <summary>The paint of a car's body (its colour before any wreck turns it burnt), white when it has none.</summary>
    public static Color PaintOf(Entity car)
    {
        var wreck = car.GetComponent<HealthManager>();
        var material = wreck?.originalMaterial ?? wreck?.carRenderer?.sharedMaterial;
        return material?.color ?? Color.white;
    }
}
