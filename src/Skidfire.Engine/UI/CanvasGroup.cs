namespace Skidfire.Engine.UI;

/// <summary>
/// Fades, locks or lets clicks through a whole UI subtree: alpha multiplies down the tree with every
/// group above; a group that is not interactable makes the buttons below it ignore clicks (they still
/// catch them); a group that does not block raycasts makes its subtree invisible to the hit test.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaField = 1f;

    public float alpha
    {
        get => alphaField;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning("Ignored a non-finite alpha on {0}", name); return; }
            alphaField = Mathx.Clamp01(value);
        }
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When set, groups above this one no longer count for this subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha this element draws with: the product of every enabled group on it and above it.</summary>
    public static float EffectiveAlpha(Entity entity)
    {
        float a = 1f;
        for (var t = entity.transform; t is not null; t = t.parent)
        {
            var g = t.entity.canvasGroup;
            if (g is null || !g.enabled) continue;
            a *= g.alphaField;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on the element or above it is not interactable.</summary>
    public static bool GroupsAllowInteraction(Entity entity)
    {
        for (var t = entity.transform; t is not null; t = t.parent)
        {
            var g = t.entity.canvasGroup;
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group on the element or above it lets raycasts through.</summary>
    public static bool GroupsBlockRaycasts(Entity entity)
    {
        for (var t = entity.transform; t is not null; t = t.parent)
        {
            var g = t.entity.canvasGroup;
            if (g is null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
