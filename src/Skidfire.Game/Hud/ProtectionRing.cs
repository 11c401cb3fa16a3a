using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Health;

namespace Skidfire.Game.Hud;

/// <summary>
/// How long the player's protection after a respawn lasts: a ring around the car that drains over the
/// protection time, with the seconds left under it. It shows exactly while the car carries the
/// protected tag after a respawn, so it ends when protection ends.
/// </summary>
public sealed class ProtectionRing
{
    public const float Diameter = 190f;

    private readonly RectTransform root;
    private readonly Image ring;
    private readonly Text seconds;
    private bool wasProtected;
    private float startedAt;

    public ProtectionRing(Transform layer)
    {
        root = HudKit.Node("Protection Ring", layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(Diameter, Diameter));
        var back = HudKit.Shape("Track", root.transform, ImageShape.Ring, Palette.PanelSolid.WithAlpha(0.45f), Vector2.Zero, new Vector2(Diameter, Diameter));
        back.thickness = 12f;
        ring = HudKit.Shape("Ring", root.transform, ImageShape.Ring, Palette.Text, Vector2.Zero, new Vector2(Diameter - 4f, Diameter - 4f));
        ring.thickness = 8f;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 0;
        seconds = HudKit.Label("Seconds", root.transform, HudKit.Centre, new Vector2(0f, -Diameter * 0.5f - 22f), new Vector2(160, 36), UiKit.SmallSize);
        root.entity.SetActive(false);
    }

    public bool isShown => root.entity.activeSelf;

    /// <summary>The share of the protection still to come, 1 just after the respawn.</summary>
    public float fraction => ring.fillAmount;

    public void Refresh(HudView view, HudCar? player)
    {
        bool isProtected = IsProtected(player);
        if (isProtected && !wasProtected) startedAt = Time.time;
        wasProtected = isProtected;
        if (!isProtected || player is null || !view.Project(player.entity.transform.position + new Vector3(0f, 0.6f, 0f), out var p) || p.Z <= 0f)
        {
            HudKit.Show(root.entity, false);
            return;
        }
        HudKit.Show(root.entity, true);
        float left = MathF.Max(HealthManager.ProtectionTime - (Time.time - startedAt), 0f);
        ring.fillAmount = left / HealthManager.ProtectionTime;
        HudKit.SetColor(ring, player.color.WithAlpha(0.95f));
        HudKit.SetText(seconds, HudStrings.SecondsLeft(left));
        HudKit.Place(root, view.ToCanvas(new Vector2(p.X, p.Y)));
    }

    /// <summary>Back after a wreck and not yet fair game: alive, but still tagged and layered as a wreck.</summary>
    public static bool IsProtected(HudCar? car)
    {
        var wreck = car?.wreck;
        return wreck.IsAlive() && !wreck.isDead && car!.entity.tag == wreck.deadTag;
    }
}
