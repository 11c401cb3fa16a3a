using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Rendering;

public class MaterialAndRendererTests
{
    [Fact]
    public void ReadingMaterialGivesTheRendererItsOwnCopyOnce()
    {
        using var t = new TestHost();
        var shared = new Material("TailLight") { color = Color.red, emissionColor = new Color(1, 0, 0) };
        MeshRenderer a = null!, b = null!;
        t.Load(_ =>
        {
            a = new Entity("CarA").AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(); r.sharedMaterial = shared; });
            b = new Entity("CarB").AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(); r.sharedMaterial = shared; });
        });

        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);          // the copy is made once
        Assert.Same(own, a.sharedMaterial);    // and is what the renderer draws with
        own.EnableKeyword(Material.EmissionKeyword);
        own.SetColor(Material.EmissionColorProperty, new Color(4, 0, 0));

        Assert.Same(shared, b.sharedMaterial);
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Color(1, 0, 0), shared.emissionColor);
        Assert.True(own.emissionEnabled);
        Assert.Equal(Color.red, own.color);

        var burnt = new Material("Burnt");
        a.material = burnt;                    // assigning is not copied again
        Assert.Same(burnt, a.material);
    }

    [Fact]
    public void MaterialArraysCopyEverySlotAndKeywordsToggle()
    {
        using var t = new TestHost();
        var body = new Material("Body"); var glass = new Material("Glass") { color = new Color(1, 1, 1, 0.5f) };
        MeshRenderer r = null!;
        t.Load(_ => r = new Entity("Car").AddComponent<MeshRenderer>(x => x.sharedMaterials = new Material?[] { body, glass }));
        var mats = r.materials;
        Assert.Equal(2, mats.Length);
        Assert.NotSame(body, mats[0]);
        Assert.NotSame(glass, mats[1]);
        Assert.True(mats[1]!.isTransparent);
        Assert.Same(mats[1], r.GetSharedMaterial(1));

        var m = new Material();
        m.EnableKeyword("_EMISSION"); m.EnableKeyword("_EMISSION");
        Assert.Single(m.shaderKeywords);
        m.DisableKeyword("_EMISSION");
        Assert.False(m.emissionEnabled);
        Assert.Equal(Color.black, m.GetColor("_Nope"));
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("no colour property \"_Nope\""));
    }

    [Fact]
    public void SwappingEverySlotForOneLookAndBackKeepsEachSlotAndAllocatesNothing()
    {
        using var t = new TestHost();
        var body = new Material("Body"); var glass = new Material("Glass"); var burnt = new Material("Burnt");
        MeshRenderer r = null!;
        t.Load(_ => r = new Entity("Car").AddComponent<MeshRenderer>(x => x.sharedMaterials = new Material?[] { body, glass }));
        var kept = new Material?[2];
        long before = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == 1) before = GC.GetAllocatedBytesForCurrentThread();   // the first pass may load code
            r.CopySharedMaterials(kept);
            r.FillSharedMaterials(burnt);
            if (r.GetSharedMaterial(1) != burnt) Assert.Fail("a slot kept its own material");
            r.SetSharedMaterials(kept);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);   // a wreck and a respawn, again and again
        Assert.Same(body, r.GetSharedMaterial(0));
        Assert.Same(glass, r.GetSharedMaterial(1));

        kept[0] = glass;                                // the renderer holds its own slots, not the caller's array
        Assert.Same(body, r.GetSharedMaterial(0));
        r.SetSharedMaterials(new Material?[] { glass }); // a different count of slots takes that count
        Assert.Equal(1, r.materialCount);
        r.SetSharedMaterials(ReadOnlySpan<Material?>.Empty);
        Assert.Equal(1, r.materialCount);               // never no slot at all
        Assert.Null(r.GetSharedMaterial(0));
    }

    [Fact]
    public void TheRenderWorldListsOnlyEnabledRenderersOnActiveEntities()
    {
        using var t = new TestHost();
        MeshRenderer a = null!, b = null!, c = null!;
        t.Load(_ =>
        {
            a = new Entity("A").AddComponent<MeshRenderer>();
            b = new Entity("B").AddComponent<MeshRenderer>();
            c = new Entity("C").AddComponent<MeshRenderer>();
        });
        var world = RenderWorld.Of(t.Host);
        Assert.Equal(3, world.meshRenderers.Count);
        a.enabled = false;
        c.entity.SetActive(false);
        Assert.Equal(1, world.meshRenderers.Count);
        Assert.Same(b, world.meshRenderers[0]);
        SceneObject.Destroy(b.entity);
        t.Step();
        Assert.Equal(0, world.meshRenderers.Count);
        a.enabled = true;
        c.entity.SetActive(true);
        Assert.Equal(2, world.meshRenderers.Count);
    }
}
