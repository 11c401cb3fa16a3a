using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Content.Ui;

/// <summary>
/// The weapons' icons, told apart by shape first: the cannon a barrel, the homing missile an arrow
/// round a ring, the straight missile a straight arrow, mines a disc with a dot, the minigun six
/// barrels in a circle, the spike ball a star. Each is built from the UI's shapes in a square box.
/// </summary>
public static class WeaponIcon
{
    public static Entity Build(string name, Transform parent, WeaponKind kind, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var root = new Entity(name);
        UiKit.Place(root, parent, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var t = root.transform;
        var c = new Vector2(0.5f, 0.5f);
        switch (kind)
        {
            case WeaponKind.Cannon:
                UiKit.Icon("Barrel", t, ImageShape.RoundedRect, color, c, new Vector2(size * 0.1f, 0f), new Vector2(size * 0.8f, size * 0.26f)).cornerRadius = size * 0.08f;
                UiKit.Icon("Breech", t, ImageShape.Circle, color, c, new Vector2(-size * 0.28f, 0f), new Vector2(size * 0.42f, size * 0.42f));
                break;
            case WeaponKind.TargetSystem:
                UiKit.Icon("Sweep", t, ImageShape.Ring, color, c, Vector2.Zero, new Vector2(size * 0.9f, size * 0.9f)).thickness = size * 0.08f;
                UiKit.Icon("Missile", t, ImageShape.Arrow, color, c, Vector2.Zero, new Vector2(size * 0.6f, size * 0.4f));
                break;
            case WeaponKind.Missile:
                UiKit.Icon("Missile", t, ImageShape.Arrow, color, c, Vector2.Zero, new Vector2(size * 0.95f, size * 0.5f));
                break;
            case WeaponKind.Mine:
                UiKit.Icon("Disc", t, ImageShape.Circle, color, c, Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f));
                UiKit.Icon("Dot", t, ImageShape.Circle, Palette.HealthLow, c, Vector2.Zero, new Vector2(size * 0.26f, size * 0.26f));
                break;
            case WeaponKind.MiniGun:
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3f;
                    UiKit.Icon("Barrel " + i, t, ImageShape.Circle, color, c,
                        new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.3f, new Vector2(size * 0.26f, size * 0.26f));
                }
                break;
            case WeaponKind.Spikes:
                UiKit.Icon("Star", t, ImageShape.Star, color, c, Vector2.Zero, new Vector2(size, size));
                break;
            default:
                UiKit.Icon("Cross", t, ImageShape.Cross, color, c, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f));
                break;
        }
        return root;
    }

    /// <summary>The weapon's name as the statistics show it.</summary>
    public static string Label(WeaponKind kind) => kind switch
    {
        WeaponKind.Cannon => "CANNON",
        WeaponKind.TargetSystem => "HOMING",
        WeaponKind.Missile => "MISSILE",
        WeaponKind.Mine => "MINES",
        WeaponKind.MiniGun => "MINIGUN",
        WeaponKind.Spikes => "SPIKES",
        WeaponKind.KillVolume => "ARENA",
        _ => "",
    };
}
