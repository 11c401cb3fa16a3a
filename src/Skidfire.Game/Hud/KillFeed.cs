using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The last wrecks in the top right, newest on top, four at most, each for four seconds before it fades:
/// who wrecked whom (names in their cars' colours) with the weapon's icon between them. Lines about the
/// player's car are set on a gold-rimmed strip. A wreck nobody is credited with shows only the victim.
/// </summary>
public sealed class KillFeed
{
    public const int Lines = 4;
    public const float LineSeconds = 4f, FadeSeconds = 0.5f, LineHeight = 46f, Gap = 8f, IconSize = 38f;
    /// <summary>Below the coins' place in the top right corner.</summary>
    public const float Top = HudView.Margin + 96f + 24f;

    private sealed class Line
    {
        public required RectTransform root;
        public required CanvasGroup group;
        public required Image strip, rim;
        public required Text killer, victim;
        public required WeaponIcon icon;
        public float shownAt = float.NegativeInfinity;
        public bool isPlayers;
        public WeaponKind source;
    }

    private readonly Line[] lines = new Line[Lines];
    private int count;

    public KillFeed(Transform layer)
    {
        for (int i = 0; i < Lines; i++)
        {
            var root = UiKit.Place(new Entity("Kill Line " + i), layer, new Vector2(1f, 1f), new Vector2(1f, 1f),
                new Vector2(-HudView.Margin, -Top - i * (LineHeight + Gap)), new Vector2(520f, LineHeight));
            var group = root.entity.AddComponent<CanvasGroup>();
            var rim = HudKit.Shape("Rim", root.transform, ImageShape.RoundedRect, Palette.Gold, Vector2.Zero, new Vector2(526f, LineHeight + 6f));
            rim.cornerRadius = 16f;
            var strip = HudKit.Shape("Strip", root.transform, ImageShape.RoundedRect, Palette.Panel, Vector2.Zero, new Vector2(520f, LineHeight));
            strip.cornerRadius = 14f;
            var killer = HudKit.Label("Killer", root.transform, HudKit.Centre, new Vector2(-140f, 0f), new Vector2(220f, LineHeight), UiKit.SmallSize, TextAnchor.MiddleRight);
            var icon = new WeaponIcon("Weapon", root.transform, new Vector2(-4f, 0f), IconSize, Palette.Text);
            var victim = HudKit.Label("Victim", root.transform, HudKit.Centre, new Vector2(132f, 0f), new Vector2(220f, LineHeight), UiKit.SmallSize, TextAnchor.MiddleLeft);
            // Lay the labels out once now, so the first wreck of the match grows no buffers.
            Warm(killer);
            Warm(victim);
            root.entity.SetActive(false);
            lines[i] = new Line { root = root, group = group, strip = strip, rim = rim, killer = killer, victim = victim, icon = icon };
        }
    }

    private static void Warm(Text label)
    {
        label.text = "Warm up the layout";
        _ = label.layout;
        label.text = "";
    }

    public int Count => count;

    /// <summary>The line panels, for the markers to keep off.</summary>
    public RectTransform LinePanel(int i) => lines[i].root;

    /// <summary>Line <paramref name="i"/> from the top: killer name (empty when none), weapon, victim name, the player's line or not.</summary>
    public (string killer, WeaponKind weapon, string victim, bool isPlayers) LineAt(int i)
    {
        var l = lines[i];
        return (l.killer.entity.activeSelf ? l.killer.text : "", l.source, l.victim.text, l.isPlayers);
    }

    public void OnWrecked(in CarWrecked wreck, HudRoster roster)
    {
        var victim = roster.Find(wreck.Victim);
        if (victim is null) return;
        var killer = wreck.Killer.IsAlive() && wreck.Killer != wreck.Victim ? roster.Find(wreck.Killer) : null;
        // The oldest line drops off the bottom; the rest move down one.
        var reused = lines[Lines - 1];
        for (int i = Lines - 1; i > 0; i--) lines[i] = lines[i - 1];
        lines[0] = reused;
        count = Math.Min(count + 1, Lines);

        reused.shownAt = Time.time;
        reused.source = wreck.Source is WeaponKind.None ? WeaponKind.KillVolume : wreck.Source;
        reused.isPlayers = victim.isPlayer || killer?.isPlayer == true;
        HudKit.Show(reused.killer.entity, killer is not null);
        if (killer is not null)
        {
            reused.killer.text = killer.name;
            reused.killer.color = killer.color;
        }
        reused.victim.text = victim.name;
        reused.victim.color = victim.color;
        reused.icon.Show(reused.source);
        reused.rim.enabled = reused.isPlayers;
        for (int i = 0; i < Lines; i++)
            HudKit.Place(lines[i].root, new Vector2(-HudView.Margin, -Top - i * (LineHeight + Gap)));
    }

    public void Refresh()
    {
        float now = Time.time;
        for (int i = 0; i < Lines; i++)
        {
            var l = lines[i];
            float age = now - l.shownAt;
            bool shown = age < LineSeconds;
            HudKit.Show(l.root.entity, shown);
            if (!shown) { if (i < count) count = i; continue; }
            float a = 1f - Mathx.Clamp01((age - (LineSeconds - FadeSeconds)) / FadeSeconds);
            if (l.group.alpha != a) l.group.alpha = a;
        }
    }
}
