using Jitter2.Collision;

namespace Skidfire.Engine.Physics;

/// <summary>Which of the 32 layers collide with which. Everything collides until told otherwise.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] rows = new uint[32];

    public LayerMatrix() => Array.Fill(rows, uint.MaxValue);

    public bool Collide(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        if (collide) { rows[a] |= 1u << b; rows[b] |= 1u << a; }
        else { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
    }
}

/// <summary>
/// Keeps trigger shapes out of the solver (the world tests their overlaps itself) and lets only
/// colliding layers make contacts. Reads each entity's layer live, so a change counts at once.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly LayerMatrix layers;

    public PairFilter(LayerMatrix layers) { this.layers = layers; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.collider;
        var cb = b.collider;
        return Allows(ca, cb);
    }

    public bool Allows(Collider ca, Collider cb)
        => !ca.isTrigger && !cb.isTrigger && layers.Collide(ca.entity.layer, cb.entity.layer);
}
