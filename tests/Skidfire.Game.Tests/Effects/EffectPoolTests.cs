using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Effects;
using Skidfire.Game.Tests.Weapons;

namespace Skidfire.Game.Tests.Effects;

public class EffectPoolTests
{
    private static ParticleSystemManager.ParticleEffectPool Pool(string name) => ParticleSystemManager.Instance.poolDictionary[name];

    [Fact]
    public void AnEffectIsHandedOutPlayingAndTakenBackAfterItEnds()
    {
        using var f = new CombatFixture();
        var pool = Pool(CombatArena.MissileBlast);
        Assert.Equal(10, pool.availableEffects.Count);

        var fx = ParticleSystemManager.Instance.PlayEffect(CombatArena.MissileBlast, new Vector3(3f, 1f, 4f))!;

        Assert.True(fx.isPlaying);
        Assert.True(fx.entity.activeSelf);
        Assert.Equal(new Vector3(3f, 1f, 4f), fx.transform.position);
        Assert.Single(pool.activeEffects);
        Assert.Equal(9, pool.availableEffects.Count);
        Assert.True(f.Host.RunUntil(() => pool.activeEffects.Count == 0, 5f));
        Assert.False(fx.entity.activeSelf);
        Assert.Same(pool.poolParent, fx.transform.parent);
        Assert.Equal(10, pool.availableEffects.Count);
    }

    [Fact]
    public void ADryPoolGrowsByFiveWithAWarning()
    {
        using var f = new CombatFixture();
        var psm = ParticleSystemManager.Instance;
        for (int i = 0; i < 10; i++) Assert.NotNull(psm.PlayEffect(CombatArena.MineBlast, Vector3.Zero));
        Assert.DoesNotContain(f.Warnings, m => m.StartsWith("Expanding", StringComparison.Ordinal));

        Assert.NotNull(psm.PlayEffect(CombatArena.MineBlast, Vector3.Zero));

        Assert.Contains("Expanding pool 'MineBlast' by 5 effects", f.Warnings);
        var pool = Pool(CombatArena.MineBlast);
        Assert.Equal(15, pool.Count);
        Assert.Equal(11, pool.activeEffects.Count);
        Assert.True(f.Host.RunUntil(() => pool.activeEffects.Count == 0, 5f));
        Assert.Equal(15, pool.availableEffects.Count);
        Assert.Equal(15, pool.availableEffects.Distinct().Count());
    }

    [Fact]
    public void WithoutAutoExpandTheEleventhRequestGetsNothing()
    {
        using var f = new CombatFixture();
        var psm = ParticleSystemManager.Instance;
        psm.autoExpandPools = false;
        for (int i = 0; i < 10; i++) psm.PlayEffect(CombatArena.MineBlast, Vector3.Zero);
        Assert.Null(psm.PlayEffect(CombatArena.MineBlast, Vector3.Zero));
        Assert.Contains("No available effects in pool 'MineBlast' and auto-expand is disabled!", f.Warnings);
        Assert.Equal(10, Pool(CombatArena.MineBlast).Count);
    }

    [Fact]
    public void AnUnknownNameIsAnErrorEachTime()
    {
        using var f = new CombatFixture();
        Assert.Null(ParticleSystemManager.Instance.PlayEffect("Confetti", Vector3.Zero));
        Assert.Null(ParticleSystemManager.Instance.PlayEffect("Confetti", Vector3.Zero));
        Assert.Equal(2, f.Log.Count("Effect pool 'Confetti' not found!"));
    }

    [Fact]
    public void AnEffectOnAMovingObjectFollowsItAndComesHomeAfterwards()
    {
        using var f = new CombatFixture();
        var carrier = new Entity("Carrier");
        carrier.transform.position = new Vector3(0f, 1f, 0f);
        var fx = ParticleSystemManager.Instance.PlayEffect(CombatArena.MissileBlast, new Vector3(0f, 2f, 0f), carrier.transform)!;
        carrier.transform.position = new Vector3(10f, 1f, 0f);
        Assert.Equal(new Vector3(10f, 2f, 0f), fx.transform.position);
        var pool = Pool(CombatArena.MissileBlast);
        Assert.True(f.Host.RunUntil(() => pool.activeEffects.Count == 0, 5f));
        Assert.Same(pool.poolParent, fx.transform.parent);
    }

    [Fact]
    public void AnEffectRidingOnACarWhenTheArenaGoesComesHomeInsteadOfDyingWithIt()
    {
        using var f = new CombatFixture();
        var carrier = new Entity("Carrier");
        var pool = Pool(CombatArena.MissileBlast);
        var fx = ParticleSystemManager.Instance.PlayEffect(CombatArena.MissileBlast, Vector3.Zero, carrier.transform)!;
        int before = SceneManager.entityCount;

        f.Host.RegisterScene("Next", _ => { });
        f.Host.LoadScene("Next");

        Assert.True(SceneObjectExtensions.IsAlive(fx), "the effect died with its carrier");
        Assert.Same(pool.poolParent, fx.transform.parent);
        Assert.Equal(10, pool.availableEffects.Count);
        // Only the old scene's own entities went: the carrier, and everything that was not kept.
        Assert.Equal(pool.Count, pool.availableEffects.Distinct().Count());
        Assert.True(SceneManager.entityCount < before);
    }

    [Fact]
    public void ReturnAllTakesEveryPlayingEffectBackOnce()
    {
        using var f = new CombatFixture();
        var psm = ParticleSystemManager.Instance;
        for (int i = 0; i < 4; i++) psm.PlayEffect(CombatArena.MineBlast, Vector3.Zero);
        psm.PlayEffect(CombatArena.MissileBlast, Vector3.Zero);
        psm.ReturnAllEffects();
        f.Step(3);
        foreach (var name in new[] { CombatArena.MineBlast, CombatArena.MissileBlast })
        {
            var pool = Pool(name);
            Assert.Empty(pool.activeEffects);
            Assert.Equal(10, pool.availableEffects.Distinct().Count());
            Assert.Equal(10, pool.availableEffects.Count);
        }
    }

    [Fact]
    public void AServiceMadeOnDemandHasNoPoolsAndASecondServiceRemovesItself()
    {
        using (var bare = new CombatFixture(build: null, withBoard: false))
        {
            var first = ParticleSystemManager.Instance;
            var second = new Entity("Another").AddComponent<ParticleSystemManager>();
            bare.Step();
            Assert.False(second.IsAlive());
            Assert.Same(first, ParticleSystemManager.Instance);
        }

        using var f = new TestHostOnly();
        var made = ParticleSystemManager.Instance;
        Assert.Empty(made.poolDictionary);
        Assert.Null(made.PlayEffect(CombatArena.MineBlast, Vector3.Zero));
        Assert.Equal("ParticleSystemManager", made.entity.name);
    }

    [Fact]
    public void ASizeBelowOneStillMakesOneCopy()
    {
        using var f = new TestHostOnly();
        var e = new Entity("Effects");
        var psm = e.AddComponent<ParticleSystemManager>(m => m.effectPools.Add(new ParticleSystemManager.ParticleEffectPool
        {
            effectName = "Puff",
            effectTemplate = new EntityTemplate("Puff", p => p.AddComponent<ParticleSystem>()),
            initialPoolSize = 0,
        }));
        Assert.Equal(1, psm.poolDictionary["Puff"].Count);
    }

    [Fact]
    public void ATemplateWithoutAnEffectIsReportedAndNeverQueued()
    {
        using var f = new TestHostOnly();
        var psm = new Entity("Effects").AddComponent<ParticleSystemManager>(m => m.effectPools.Add(new ParticleSystemManager.ParticleEffectPool
        {
            effectName = "Dud",
            effectTemplate = new EntityTemplate("Dud", _ => { }),
            initialPoolSize = 2,
        }));
        Assert.Equal(2, f.Log.Count("Template Dud doesn't have a ParticleSystem component!"));
        Assert.Null(psm.PlayEffect("Dud", Vector3.Zero));
        Assert.Equal(0, psm.poolDictionary["Dud"].Count);
    }

    /// <summary>A bare host with an empty scene.</summary>
    private sealed class TestHostOnly : IDisposable
    {
        private readonly Skidfire.Engine.Hosting.GameHost host;
        public LogCapture Log => host.LogCapture!;
        private readonly string dir = TestFolder.NewPath("fx");

        public TestHostOnly()
        {
            host = new Skidfire.Engine.Hosting.GameHost(new Skidfire.Engine.Hosting.GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });
            host.RegisterScene("Empty", _ => { });
            host.LoadScene("Empty");
            host.Step(1 / 60f);
        }

        public void Dispose()
        {
            host.Dispose();
            TestFolder.Delete(dir);
        }
    }
}
