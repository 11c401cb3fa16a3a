using System.Numerics;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(Entity e, int particles = 20, float lifetime = 0.5f, bool loop = false)
        => e.AddComponent<ParticleSystem>(p =>
        {
            p.main.duration = 0.2f;
            p.main.loop = loop;
            p.main.startLifetime = lifetime;
            p.main.startSpeed = 3f;
            p.emission.rateOverTime = 0f;
            p.emission.AddBurst(new ParticleBurst(0f, particles));
        });

    [Fact]
    public void AFinishingEffectRaisesItsCallbackOnceAndStaysPlayingUntilItsLastParticleDies()
    {
        using var t = new TestHost();
        ParticleSystem ps = null!;
        t.Load(_ => ps = Burst(new Entity("Blast")));
        int finished = 0;
        ps.onFinished += _ => finished++;

        t.Step();
        Assert.Equal(20, ps.particleCount);
        t.Host.RunFor(0.3f); // past the 0.2 s duration, particles (0.5 s) still alive
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.Equal(0, finished);

        t.Host.RunFor(0.3f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(1, finished);

        t.Host.RunFor(1f);
        Assert.Equal(1, finished);

        ps.Play(); // a second play owes a second finish
        t.Host.RunFor(1f);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void AStoppedEffectShowsUntilItsParticlesAndItsChildrensAreGoneAndIsAliveMeansNotDestroyed()
    {
        using var t = new TestHost();
        ParticleSystem parent = null!, child = null!;
        t.Load(_ =>
        {
            parent = Burst(new Entity("Blast"), lifetime: 0.2f);
            child = Burst(new Entity("Sparks", parent.transform), lifetime: 1f);
        });
        t.Step();
        parent.Stop(false);
        child.Stop(false);
        t.Host.RunFor(0.5f);                          // the parent's particles are gone, the child's are not
        Assert.False(parent.IsShowing(withChildren: false));
        Assert.True(parent.IsShowing());
        t.Host.RunFor(1f);
        Assert.False(parent.IsShowing());
        Assert.True(parent.IsAlive());                // a finished effect is still a live component
        SceneObject.Destroy(parent.entity);
        t.Step();
        Assert.False(parent.IsAlive());
    }

    public static TheoryData<string, int> EndingsCases => new()
    {
        // how the play ends, finishes raised
        { "stop", 1 },
        { "stop-and-clear", 1 },
        { "stop-twice-and-replay-while-draining", 1 },
        { "deactivate", 0 },
    };

    [Theory]
    [MemberData(nameof(EndingsCases))]
    public void ALoopingEffectFinishesOnlyWhenStoppedAndDrained(string ending, int expected)
    {
        using var t = new TestHost();
        ParticleSystem ps = null!;
        t.Load(_ => ps = new Entity("Smoke").AddComponent<ParticleSystem>(p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 60f;
        }));
        int finished = 0;
        ps.onFinished += _ => finished++;
        t.Host.RunFor(2f);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 20, 40);
        Assert.Equal(0, finished);

        switch (ending)
        {
            case "stop":
                ps.Stop();
                Assert.False(ps.isPlaying);
                Assert.True(ps.particleCount > 0); // the smoke fades out on its own
                break;
            case "stop-and-clear":
                ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                Assert.Equal(0, ps.particleCount);
                break;
            case "stop-twice-and-replay-while-draining":
                ps.Stop();
                ps.Stop();
                t.Step();
                ps.Play();
                t.Host.RunFor(0.2f);
                ps.Stop();
                break;
            case "deactivate":
                ps.entity.SetActive(false);
                Assert.Equal(0, ps.particleCount);
                break;
        }
        t.Host.RunFor(1f);
        Assert.Equal(expected, finished);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ACallbackMayReplayTheEffectAndAFailingCallbackIsLogged()
    {
        using var t = new TestHost();
        ParticleSystem ps = null!;
        t.Load(_ => ps = Burst(new Entity("Blast"), lifetime: 0.1f));
        int finished = 0;
        ps.onFinished += _ => { finished++; if (finished < 3) ps.Play(); };
        ps.onFinished += _ => throw new InvalidOperationException("boom");
        t.Host.RunFor(3f);
        Assert.Equal(3, finished);
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void EffectsNeverDrawFromTheGamesGenerator()
    {
        // A seeded match must play the same whether its sparks are drawn, culled or skipped.
        using var t = new TestHost(seed: 5);
        t.Load(_ => Burst(new Entity("Sparks"), particles: 50, loop: true));
        t.Host.RunFor(1f);
        Assert.Equal(new RandomSource(5).NextUInt(), t.Host.Random.NextUInt());
    }

    [Fact]
    public void EmissionFollowsRateBurstCyclesAndTheParticleCap()
    {
        using var t = new TestHost();
        ParticleSystem rate = null!, bursts = null!, capped = null!;
        t.Load(_ =>
        {
            rate = new Entity("Rate").AddComponent<ParticleSystem>(p => { p.main.startLifetime = 10f; p.emission.rateOverTime = 30f; });
            bursts = new Entity("Bursts").AddComponent<ParticleSystem>(p =>
            {
                p.main.duration = 1f;
                p.main.startLifetime = 10f;
                p.emission.rateOverTime = 0f;
                p.emission.AddBurst(new ParticleBurst(0.5f, 5, cycleCount: 2, repeatInterval: 0.1f));
            });
            capped = new Entity("Capped").AddComponent<ParticleSystem>(p =>
            {
                p.main.startLifetime = 10f; p.main.maxParticles = 7; p.emission.rateOverTime = 100f;
            });
        });
        t.Host.RunFor(1f);
        Assert.InRange(rate.particleCount, 29, 30);
        Assert.Equal(10, bursts.particleCount);       // two cycles of five in the first loop
        t.Host.RunFor(1f);
        Assert.Equal(20, bursts.particleCount);       // and again in the second
        Assert.Equal(7, capped.particleCount);
    }

    [Fact]
    public void SimulationSpaceDecidesWhetherParticlesFollowTheEmitter()
    {
        using var t = new TestHost();
        ParticleSystem local = null!, world = null!;
        void Setup(ParticleSystem p, ParticleSystemSimulationSpace space)
        {
            p.main.simulationSpace = space;
            p.main.startSpeed = 0f;
            p.main.startLifetime = 5f;
            p.main.duration = 1f;
            p.emission.rateOverTime = 0f;
            p.emission.AddBurst(new ParticleBurst(0f, 1));
            p.shape.enabled = false;
        }
        t.Load(_ =>
        {
            local = new Entity("Local").AddComponent<ParticleSystem>(p => Setup(p, ParticleSystemSimulationSpace.Local));
            world = new Entity("World").AddComponent<ParticleSystem>(p => Setup(p, ParticleSystemSimulationSpace.World));
        });
        t.Step();
        local.transform.position = new Vector3(10, 0, 0);
        world.transform.position = new Vector3(10, 0, 0);
        t.Step();
        Assert.Equal(new Vector3(10, 0, 0), Vector3.Transform(local.particles[0].position, local.particleToWorld));
        Assert.Equal(Vector3.Zero, Vector3.Transform(world.particles[0].position, world.particleToWorld));
    }

    [Fact]
    public void GravityDragAndTheOverLifetimeModulesShapeEachParticle()
    {
        using var t = new TestHost();
        ParticleSystem ps = null!;
        t.Load(_ => ps = new Entity("Spark").AddComponent<ParticleSystem>(p =>
        {
            p.main.startSpeed = 0f;
            p.main.startLifetime = 2f;
            p.main.startSize = 2f;
            p.main.gravityModifier = 1f;
            p.main.duration = 1f;
            p.main.loop = false;
            p.emission.rateOverTime = 0f;
            p.emission.AddBurst(new ParticleBurst(0f, 1));
            p.shape.enabled = false;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1, 0, 0, 0));
        }));
        t.Host.RunFor(1f);
        var p0 = ps.particles[0];
        Assert.InRange(p0.normalizedAge, 0.49f, 0.51f);
        Assert.InRange(p0.size, 0.98f, 1.02f);
        Assert.InRange(p0.color.g, 0.49f, 0.51f);
        Assert.InRange(p0.color.a, 0.49f, 0.51f);
        Assert.InRange(p0.velocity.Y, -9.82f, -9.6f); // 59 steps of gravity: born in the first frame
        Assert.InRange(p0.position.Y, -5.2f, -4.7f);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void ShapesStartParticlesInsideThemAndAimThemTheirWay(ParticleSystemShapeType type)
    {
        using var t = new TestHost();
        ParticleSystem ps = null!;
        t.Load(_ => ps = new Entity("Fx").AddComponent<ParticleSystem>(p =>
        {
            p.main.startSpeed = 1f;
            p.main.startLifetime = 5f;
            p.emission.rateOverTime = 0f;
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            p.shape.boxSize = new Vector3(1, 2, 3);
        }));
        t.Step();
        ps.Emit(200);
        foreach (var p in ps.particles)
        {
            Assert.InRange(p.velocity.Length(), 0.999f, 1.001f);
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(p.position.Length() <= 2.001f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(p.position.Length() <= 2.001f && p.velocity.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.True(p.position.Z == 0f && new Vector2(p.position.X, p.position.Y).Length() <= 2.001f);
                    Assert.True(Mathx.Angle(Vector3.UnitZ, p.velocity) <= 30.01f);
                    break;
                case ParticleSystemShapeType.Box:
                    Assert.True(MathF.Abs(p.position.X) <= 0.5f && MathF.Abs(p.position.Y) <= 1f && MathF.Abs(p.position.Z) <= 1.5f);
                    break;
            }
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3[] Run(int seed)
        {
            using var t = new TestHost(seed);
            ParticleSystem ps = null!;
            t.Load(_ => ps = new Entity("Fx").AddComponent<ParticleSystem>(p =>
            {
                p.main.startSpeed = new MinMaxFloat(1f, 4f);
                p.shape.shapeType = ParticleSystemShapeType.Sphere;
                p.emission.rateOverTime = 50f;
            }));
            t.Host.RunFor(0.5f);
            var result = new Vector3[ps.particleCount];
            for (int i = 0; i < result.Length; i++) result[i] = ps.particles[i].position;
            return result;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void PlayReachesChildEffectsAndSkipsInactiveOnes()
    {
        using var t = new TestHost();
        ParticleSystem root = null!, child = null!, hidden = null!;
        t.Load(_ =>
        {
            var e = new Entity("Explosion");
            root = e.AddComponent<ParticleSystem>(p => p.main.playOnAwake = false);
            child = new Entity("Fire", e.transform).AddComponent<ParticleSystem>(p => p.main.playOnAwake = false);
            var h = new Entity("Sparks", e.transform);
            hidden = h.AddComponent<ParticleSystem>(p => p.main.playOnAwake = false);
            h.SetActive(false);
        });
        t.Step();
        Assert.False(root.isPlaying);
        root.Play();
        Assert.True(root.isPlaying && child.isPlaying);
        Assert.False(hidden.isPlaying);
        root.Stop();
        Assert.False(child.isPlaying);
    }
}
