namespace Skidfire.Engine.Rendering;

/// <summary>
/// Draws a mesh at its entity's transform with one or more materials. Materials are shared until
/// <see cref="material"/> or <see cref="materials"/> is read, which gives this renderer its own copies
/// (once); assigning either replaces the renderer's materials outright.
/// </summary>
public sealed class MeshRenderer : RenderComponent
{
    private Material?[] shared = new Material?[1];
    private bool ownsCopies;

    public Mesh? mesh;

    /// <summary>Lay a soft blob shadow on the floor under this renderer.</summary>
    public bool castShadows;

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            shared[0] = value;
            ownsCopies = false;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first read.</summary>
    public Material? material
    {
        get
        {
            MakeCopies();
            return shared.Length > 0 ? shared[0] : null;
        }
        set
        {
            sharedMaterial = value;
            ownsCopies = true;
        }
    }

    /// <summary>A copy of the material slots as they are (no copies made).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set { shared = value is null ? new Material?[1] : (Material?[])value.Clone(); ownsCopies = false; }
    }

    /// <summary>This renderer's own materials (copied on first read); assigning sets the slots as given.</summary>
    public Material?[] materials
    {
        get { MakeCopies(); return (Material?[])shared.Clone(); }
        set { shared = value is null ? new Material?[1] : (Material?[])value.Clone(); ownsCopies = true; }
    }

    public int materialCount => shared.Length;

    /// <summary>The material in a slot without copying it (what the desktop draws with).</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)shared.Length ? shared[slot] : null;

    /// <summary>Copies the material slots into <paramref name="into"/> (as many as fit), making nothing new.</summary>
    public void CopySharedMaterials(Span<Material?> into) => shared.AsSpan(0, Math.Min(shared.Length, into.Length)).CopyTo(into);

    /// <summary>
    /// Sets the slots from <paramref name="from"/> as <see cref="sharedMaterials"/> does; the same number
    /// of slots as now reuses the renderer's own, so swapping looks back and forth allocates nothing.
    /// </summary>
    public void SetSharedMaterials(ReadOnlySpan<Material?> from)
    {
        if (from.Length == 0) { shared = new Material?[1]; ownsCopies = false; return; }
        if (from.Length != shared.Length) shared = new Material?[from.Length];
        from.CopyTo(shared);
        ownsCopies = false;
    }

    /// <summary>Puts one shared material in every slot.</summary>
    public void FillSharedMaterials(Material? material)
    {
        Array.Fill(shared, material);
        ownsCopies = false;
    }

    /// <summary>World-space box around the mesh, or an empty box at the entity when there is no mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var m = mesh;
            if (m is null) return new Bounds(t.position, default);
            var toWorld = t.localToWorldMatrix;
            // Walls and props never move: the camera's fade asks every one of them every frame.
            if (t.poseStamp == boundsStamp && ReferenceEquals(m, boundsMesh) && m.bounds == boundsLocal) return boundsWorld;
            boundsMesh = m;
            boundsLocal = m.bounds;
            boundsStamp = t.poseStamp;
            boundsWorld = m.bounds.Transformed(toWorld);
            return boundsWorld;
        }
    }

    private Mesh? boundsMesh;
    private Bounds boundsLocal, boundsWorld;
    private int boundsStamp = -1;

    /// <summary>
    /// Gives the renderer its own copies of its materials as reading <see cref="material"/> does, taking
    /// them from <paramref name="spares"/> (made earlier) while any are left, so the copy made in the
    /// middle of a match (a wall that first fades) allocates nothing.
    /// </summary>
    public void MakeOwnCopies(Stack<Material> spares)
    {
        if (ownsCopies) return;
        for (int i = 0; i < shared.Length; i++)
        {
            var m = shared[i];
            if (m is null) continue;
            if (!spares.TryPop(out var copy)) { copy = m.Clone(); copy.name = m.name + " (Instance)"; }
            else copy.CopyFrom(m);
            shared[i] = copy;
        }
        ownsCopies = true;
    }

    private void MakeCopies()
    {
        if (ownsCopies) return;
        for (int i = 0; i < shared.Length; i++)
        {
            var m = shared[i];
            if (m is null) continue;
            var copy = m.Clone();
            copy.name = m.name + " (Instance)";
            shared[i] = copy;
        }
        ownsCopies = true;
    }
}
