/*
 * Shows the player what they hold or, with empty hands, where to get something. Refresh takes the
 * weapon status from the roster, treats a missing or non-driving player as empty-handed, and then
 * follows one of two paths. The empty path points an arrow at the nearest box that is up and
 * writes its distance; the held path writes the weapon's state and, during a lock, the target's
 * name. The fire hint is set before the paths split because both use it. The scene's boxes are
 * looked up once, on the first search.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Bindings;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The weapon slot in the lower left: the held weapon's icon and its state (READY, ARMED, LOCKED with
/// the target's name, seconds left, mines left), the hint that fires it; with nothing held, an arrow
/// towards the nearest mystery box that is up and how far it is.
/// </summary>
public sealed class WeaponSlot
{
    public const float Size = 160f;
    public const string Ready = "READY", Armed = "ARMED", Locked = "LOCKED", Firing = "FIRING", Box = "BOX";

    public readonly RectTransform root;
    private readonly WeaponIcon icon;
    private readonly RectTransform boxArrow;
    private readonly Text state, hint, target;
    private readonly List<Mystery_Box> boxList = new(16);
    private readonly FireHint fireHint = new();
    private bool boxesFound;

    public WeaponSlot(Transform layer)
    {
        var panel = UiKit.Panel("Weapon Slot", layer, HudKit.BottomLeft, HudKit.Centre,
            new Vector2(HudView.Margin + Size * 0.5f, HudView.BannerStrip + HudView.Margin + Size * 0.5f), new Vector2(Size, Size));
        // Keeps the panel from catching pointer input meant for what lies behind it.
        panel.raycastTarget = false;
        panel.cornerRadius = 24f;
        root = panel.rectTransform;
        icon = new WeaponIcon("Icon", root.transform, new Vector2(0f, 18f), 92f, Palette.Text);
        boxArrow = HudKit.GroupOf(HudKit.Outlined("Box Arrow", root.transform, ImageShape.Arrow, Palette.Gold, new Vector2(0f, 18f), new Vector2(84, 52), 3f));
        boxArrow.entity.SetActive(false);
        state = HudKit.Label("State", root.transform, HudKit.Centre, new Vector2(0f, -52f), new Vector2(Size, 36), UiKit.SmallSize, outline: false);
        // Beside the slot, above the health bar: the target, then the hint.
        target = HudKit.Label("Target", layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(420, 36), UiKit.SmallSize, TextAnchor.MiddleLeft);
        hint = HudKit.Label("Fire Hint", layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(420, 40), UiKit.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        // 210 is half the labels' width of 420, so placing them by their centre leaves a gap of 16
        // between the slot and their left edge.
        float left = HudView.Margin + Size + 16f + 210f, bottom = HudView.BannerStrip + HudView.Margin;
        HudKit.Place(target.rectTransform, new Vector2(left, bottom + Size - 18f));
        HudKit.Place(hint.rectTransform, new Vector2(left, bottom + Size - 56f));
        target.entity.SetActive(false);
    }

    /// <summary>The state text shown now, for tests and screenshots.</summary>
    public string StateText => state.text;
    public string HintText => hint.text;
    public RectTransform HintPanel => hint.rectTransform;
    /// <summary>The locked target's name beside the slot, while it shows.</summary>
    public RectTransform TargetPanel => target.rectTransform;
    /// <summary>
    /// The label keeps its last text while hidden, so visibility decides whether there is a name to
    /// report.
    /// </summary>
    public string? TargetText => target.entity.activeSelf ? target.text : null;
    public WeaponKind IconKind => icon.Kind;
    public bool PointsToBox => boxArrow.entity.activeSelf;

    public void Refresh(HudView view, HudRoster roster)
    {
        var player = roster.Player;
        // The comparison with true also turns a null player into Empty.
        var status = player?.weapons.IsAlive() == true ? player.weapons.Status : WeaponStatus.Empty;
        if (player is null || !player.isDriving) status = WeaponStatus.Empty;

        bool empty = status.Phase == WeaponPhase.Empty || status.Kind == WeaponKind.None;
        icon.Show(empty ? WeaponKind.None : status.Kind);
        // Searched only with empty hands. A player who is present but not driving still gets a
        // box, and with it the arrow.
        var box = empty && player is not null ? NearestBox(player.entity.transform.position) : null;
        HudKit.Show(boxArrow.entity, box is not null);
        HudKit.SetText(hint, fireHint.For(status, box is not null, Controls.Current.PromptFor(GameAction.Fire)));

        if (empty)
        {
            HudKit.Show(target.entity, false);
            // Clears the text, or the last weapon's state or distance would stay on screen.
            if (box is null) { HudKit.SetText(state, ""); return; }
            // A box is found only when player is not null, which is what the null-forgiving mark
            // relies on.
            var d = box.transform.position - player!.entity.transform.position;
            // Height is left out: an offset of (3, 5, 4) reads as 5 metres.
            HudKit.SetText(state, HudStrings.Metres(new Vector2(d.X, d.Z).Length()));
            // On screen terms: the camera's ground right and ahead.
            var cam = view.camera;
            // World axes serve as the fallback when there is no live camera or it looks straight
            // up or down, leaving no ground direction to normalise.
            Vector2 dir = new(d.X, d.Z);
            if (cam.IsAlive())
            {
                var f = cam.transform.forward; f.Y = 0f;
                if (f.LengthSquared() > 1e-6f)
                {
                    f = Vector3.Normalize(f);
                    // The forward vector turned a quarter to the right on the ground. With the
                    // camera facing +X, f is (1, 0, 0) and r is (0, 0, -1), so a box 10 metres
                    // along +X gives dir (0, 10): straight ahead, arrow up.
                    var r = new Vector3(f.Z, 0f, -f.X);
                    dir = new Vector2(Vector3.Dot(d, r), Vector3.Dot(d, f));
                }
            }
            // Right on top of the box there is no direction, so the arrow keeps its last one.
            if (dir.LengthSquared() > 1e-6f) HudKit.Point(boxArrow.transform, dir);
            return;
        }

        // The guarded arms must stay above the plain arm of the same phase, or mines would read
        // ARMED and the cannon would show seconds.
        HudKit.SetText(state, status.Phase switch
        {
            WeaponPhase.Ready => Ready,
            WeaponPhase.Armed when status.Kind == WeaponKind.Mine => HudStrings.MinesLeft(status.CountLeft),
            WeaponPhase.Armed => Armed,
            WeaponPhase.Locked => Locked,
            WeaponPhase.Running when status.Kind == WeaponKind.Cannon => Firing,
            WeaponPhase.Running => HudStrings.SecondsLeft(status.SecondsLeft),
            _ => "",
        });
        // A target the roster does not know gives null, which hides the name while the state still
        // reads LOCKED.
        var locked = status.Phase == WeaponPhase.Locked ? roster.Find(status.Target) : null;
        HudKit.Show(target.entity, locked is not null);
        if (locked is not null)
        {
            HudKit.SetText(target, locked.name);
            HudKit.SetColor(target, view.highContrast ? Palette.Text : locked.color);
        }
    }

    private Mystery_Box? NearestBox(Vector3 from)
    {
        // The flag is set whatever the scan finds, so an empty result is not retried and boxes
        // created afterwards are not considered.
        if (!boxesFound) { boxesFound = true; SceneObject.FindObjectsOfType(boxList); }
        Mystery_Box? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < boxList.Count; i++)
        {
            var b = boxList[i];
            if (!OffscreenMarkers.IsUp(b)) continue;
            // Squared distances rank the same as real ones without a square root; on a tie the
            // earlier box stays.
            float sq = Vector3.DistanceSquared(b.transform.position, from);
            if (sq < bestSq) { bestSq = sq; best = b; }
        }
        return best;
    }
}
