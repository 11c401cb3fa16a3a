/*
 * Builds a weapon picture for the HUD out of simple shapes and swaps it when the held weapon
 * changes. The constructor makes one inactive group per entry of Kinds and keeps it in groups at
 * the same index, which is how Show finds the group to switch on. Draw composes each picture
 * through Part, with Missile as the shared body for the two missile kinds. Part also collects the
 * images that Tint may recolour, leaving out those drawn with keep.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// A weapon's icon, told apart by shape first: the cannon a barrel on a wheel, the homing missile a
/// missile over a curved arrow, the straight missile a missile over a straight arrow, mines a disc
/// with a dot, the minigun six barrels in a circle, the spike ball a star; the kill volume a cross.
/// Every icon is built once; showing one switches the others off.
/// </summary>
public sealed class WeaponIcon
{
    /// <summary>
    /// A new weapon needs an entry here as well as a case in Draw: without the entry no group is
    /// made, and without the case its group stays blank.
    /// </summary>
    private static readonly WeaponKind[] Kinds =
    {
        WeaponKind.Cannon, WeaponKind.TargetSystem, WeaponKind.Missile, WeaponKind.Mine, WeaponKind.MiniGun, WeaponKind.Spikes, WeaponKind.KillVolume,
    };

    private readonly Entity[] groups = new Entity[Kinds.Length];
    private readonly List<Image> fills = new();
    public readonly RectTransform root;
    /// <summary>
    /// Stands for "nothing shown yet"; Kind returns this value until the first Show.
    /// </summary>
    private WeaponKind shown = (WeaponKind)(-1);

    public WeaponIcon(string name, Transform parent, Vector2 position, float size, Color color)
    {
        root = HudKit.Node(name, parent, HudKit.Centre, position, new Vector2(size, size));
        for (int i = 0; i < Kinds.Length; i++)
        {
            var g = HudKit.Node(Kinds[i].ToString(), root.transform, HudKit.Centre, Vector2.Zero, new Vector2(size, size));
            // Drawn while the group is being set up, so a later Show only toggles groups and
            // creates no images.
            Draw(Kinds[i], g.transform, size, color);
            g.entity.SetActive(false);
            groups[i] = g.entity;
        }
    }

    public WeaponKind Kind => shown;

    /// <summary>Shows the icon of <paramref name="kind"/>; none for <see cref="WeaponKind.None"/>.</summary>
    public void Show(WeaponKind kind)
    {
        // Callers can pass the kind on each refresh; an unchanged one costs a single comparison.
        if (kind == shown) return;
        shown = kind;
        // A kind missing from Kinds, such as None, matches no entry, so the whole loop switches
        // groups off.
        for (int i = 0; i < Kinds.Length; i++) HudKit.Show(groups[i], Kinds[i] == kind);
    }

    /// <summary>The icon's main colour (its details keep theirs).</summary>
    public void Tint(Color color)
    {
        // Covers the hidden icons too, so a later Show needs no second tint.
        for (int i = 0; i < fills.Count; i++) HudKit.SetColor(fills[i], color);
    }

    /// <summary>
    /// Offsets and sizes are fractions of s, so a picture scales as a whole: at s = 92 the cannon's
    /// barrel is 68.08 by 23.92, centred at (7.36, 9.2) and turned 25 degrees.
    /// </summary>
    private void Draw(WeaponKind kind, Transform g, float s, Color c)
    {
        var detail = Palette.PanelSolid;
        switch (kind)
        {
            case WeaponKind.Cannon:
                Part(g, ImageShape.RoundedRect, c, new(s * 0.08f, s * 0.1f), new(s * 0.74f, s * 0.26f), 25f, s * 0.08f);
                Part(g, ImageShape.Circle, c, new(-s * 0.16f, -s * 0.16f), new(s * 0.42f, s * 0.42f));
                Part(g, ImageShape.Circle, detail, new(-s * 0.16f, -s * 0.16f), new(s * 0.14f, s * 0.14f), keep: true);
                break;
            case WeaponKind.TargetSystem:
                Missile(g, s, c, new(0f, s * 0.22f));
                Part(g, ImageShape.CurvedArrow, c, new(0f, -s * 0.2f), new(s * 0.62f, s * 0.5f));
                break;
            case WeaponKind.Missile:
                Missile(g, s, c, new(0f, s * 0.2f));
                Part(g, ImageShape.Arrow, c, new(0f, -s * 0.22f), new(s * 0.7f, s * 0.26f));
                break;
            case WeaponKind.Mine:
                Part(g, ImageShape.Circle, c, Vector2.Zero, new(s * 0.78f, s * 0.78f));
                Part(g, ImageShape.Ring, detail, Vector2.Zero, new(s * 0.56f, s * 0.56f), keep: true).thickness = s * 0.05f;
                Part(g, ImageShape.Circle, Palette.HealthLow, Vector2.Zero, new(s * 0.22f, s * 0.22f), keep: true);
                break;
            case WeaponKind.MiniGun:
                Part(g, ImageShape.Circle, c, Vector2.Zero, new(s * 0.86f, s * 0.86f));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    // Barrels sit 60 degrees apart on a circle of radius s / 4: at s = 92, barrel
                    // 1 is at about (11.5, 19.9).
                    Part(g, ImageShape.Circle, detail, new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.25f, new(s * 0.18f, s * 0.18f), keep: true);
                }
                Part(g, ImageShape.Circle, detail, Vector2.Zero, new(s * 0.1f, s * 0.1f), keep: true);
                break;
            case WeaponKind.Spikes:
                Part(g, ImageShape.Star, c, Vector2.Zero, new(s * 0.9f, s * 0.9f));
                Part(g, ImageShape.Circle, detail, Vector2.Zero, new(s * 0.16f, s * 0.16f), keep: true);
                break;
            case WeaponKind.KillVolume:
                Part(g, ImageShape.Cross, c, Vector2.Zero, new(s * 0.7f, s * 0.7f));
                break;
        }
    }

    private void Missile(Transform g, float s, Color c, Vector2 at)
    {
        // The body spans -0.32s to 0.24s and its radius is half its height, giving round ends. The
        // nose, turned on its side, spans 0.22s to 0.38s and so overlaps the body slightly,
        // leaving no gap.
        Part(g, ImageShape.RoundedRect, c, at + new Vector2(-s * 0.04f, 0f), new(s * 0.56f, s * 0.2f), 0f, s * 0.1f);
        Part(g, ImageShape.Triangle, c, at + new Vector2(s * 0.3f, 0f), new(s * 0.2f, s * 0.16f), -90f); // the nose, pointing right
        Part(g, ImageShape.Triangle, c, at + new Vector2(-s * 0.3f, s * 0.08f), new(s * 0.16f, s * 0.16f), 90f); // fins
        Part(g, ImageShape.Triangle, c, at + new Vector2(-s * 0.3f, -s * 0.08f), new(s * 0.16f, s * 0.16f), 90f);
    }

    /// <summary>
    /// Pass keep for a detail that must hold its own colour; otherwise the image joins fills and
    /// follows Tint.
    /// </summary>
    private Image Part(Transform g, ImageShape shape, Color c, Vector2 at, Vector2 size, float degrees = 0f, float radius = 0f, bool keep = false)
    {
        var img = HudKit.Shape(shape.ToString(), g, shape, c, at, size);
        if (radius > 0f) img.cornerRadius = radius;
        if (degrees != 0f) img.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathx.Deg2Rad);
        if (!keep) fills.Add(img);
        return img;
    }
}
