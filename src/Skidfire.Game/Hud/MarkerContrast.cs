using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Hud;

/// <summary>
/// The high-contrast marker set, an accessibility choice: every outlined marker of the HUD (edge
/// arrows and badges, box markers, threat marks, the player's marker, the radar's arrows) gains a
/// white halo outside its dark rim, so its edge reads on the pale floor and on dark obstacles and
/// panels alike; the rivals' name tags and the locked target's name turn white on their dark
/// outline, and each tag carries its car's badge, so a car is told by shape and not by colour alone.
/// The halos are found once; following the setting costs nothing until it changes.
/// </summary>
public sealed class MarkerContrast
{
    public const string HaloName = "Halo";
    /// <summary>How far the halo shows outside the rim, canvas units at the reference.</summary>
    public const float HaloWidth = 3f;
    /// <summary>A name tag's outline, thicker in the high-contrast set.</summary>
    public const float TagOutline = 3f, HighContrastTagOutline = 5f;

    private readonly List<Entity> halos = new();
    private bool applied;

    /// <summary>The high-contrast set is showing.</summary>
    public bool isOn { get; private set; }

    public int HaloCount => halos.Count;

    /// <summary>Finds every halo in the HUD's layer; call once its elements are built.</summary>
    public void Collect(Transform layer)
    {
        halos.Clear();
        foreach (var image in layer.entity.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.entity.name == HaloName) halos.Add(image.entity);
        applied = false;
    }

    /// <summary>Follows the saved choice; the markers that colour text read <see cref="isOn"/> after it.</summary>
    public void Refresh()
    {
        bool want = GameSettings.Current.GetBool(GameSetting.HighContrastMarkers);
        if (applied && want == isOn) return;
        applied = true;
        isOn = want;
        for (int i = 0; i < halos.Count; i++)
            if (halos[i].IsAlive()) HudKit.Show(halos[i], want);
    }
}
