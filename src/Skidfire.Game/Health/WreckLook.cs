using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Health;

/// <summary>
/// Chars the whole car while it is a wreck: every part the car-destruction component does not paint
/// itself (cab, trim, glass, lights, the weapons on it) takes the burnt material, so no cab keeps its
/// colour and no tail light glows; at the respawn every part gets back the material it had.
/// </summary>
public sealed class WreckLook : Component
{
    public HealthManager? health;
    public Material? burnt;

    private readonly List<MeshRenderer> renderers = new();
    // Each part's own materials while it is charred, kept from one wreck to the next: the slots are
    // made when the car is, so a wreck allocates nothing.
    private readonly Dictionary<MeshRenderer, Material?[]> kept = new(ReferenceEqualityComparer.Instance);
    private bool charred;

    /// <summary>Whether the car shows as a wreck now.</summary>
    public bool isCharred => charred;

    protected override void Awake()
    {
        health ??= GetComponent<HealthManager>();
        burnt ??= health.IsAlive() ? health.burntMaterial : null;
    }

    protected override void Start()
    {
        // Every part the car may show, switched on or not (a weapon's turret, the missile on its rail).
        entity.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers) Slots(r);
        renderers.Clear();
    }

    // Late, after the hit that wrecked the car and the respawn that brought it back have both run.
    protected override void LateUpdate()
    {
        if (!health.IsAlive() || burnt is null) return;
        if (health.isDead && !charred) Char();
        else if (!health.isDead && charred) Restore();
    }

    private Material?[] Slots(MeshRenderer r)
    {
        if (!kept.TryGetValue(r, out var slots) || slots.Length != r.materialCount)
            kept[r] = slots = new Material?[r.materialCount];
        return slots;
    }

    private void Char()
    {
        charred = true;
        renderers.Clear();
        entity.GetComponentsInChildren(false, renderers);
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            var r = renderers[i];
            // The body is painted by the car's own wreck handling, and the protection shell is not a part.
            if (ReferenceEquals(r, health!.carRenderer) || r.GetComponent<ProtectionShell>() is not null || ReferenceEquals(r.GetSharedMaterial(0), burnt))
                renderers.RemoveAt(i);
        }
        foreach (var r in renderers)
        {
            r.CopySharedMaterials(Slots(r));
            r.FillSharedMaterials(burnt);
        }
    }

    private void Restore()
    {
        charred = false;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive() && kept.TryGetValue(renderers[i], out var slots)) renderers[i].SetSharedMaterials(slots);
        renderers.Clear();
    }
}
