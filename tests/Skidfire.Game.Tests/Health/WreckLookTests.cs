using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Health;
using Skidfire.Game.Tests.Weapons;

namespace Skidfire.Game.Tests.Health;

public class WreckLookTests
{
    [Fact]
    public void AWreckIsDarkAllOverItsLightsOutThenTheRespawnedCarWearsAPulsingShellInItsColourUntilProtectionEnds()
    {
        using var f = new CombatFixture();
        Material cab = new("Cab paint") { color = Color.Hex("#2F80ED") };
        Material tail = new("Tail light") { color = Color.Hex("#B3121C"), emissionColor = Color.Hex("#FF2010") };
        tail.EnableKeyword(Material.EmissionKeyword);
        var car = f.Car("Player Car", new Vector3(0f, 1f, 0f), isPlayer: true, extra: e =>
        {
            new Entity("Cab", e.transform).AddComponent<MeshRenderer>(r => r.sharedMaterial = cab);
            new Entity("TailLight", e.transform).AddComponent<MeshRenderer>(r => r.sharedMaterial = tail);
        });
        f.Step();
        var health = car.GetComponent<HealthManager>()!;
        var shell = car.GetComponentInChildren<ProtectionShell>(includeInactive: true)!;
        var shellLook = shell.GetComponent<MeshRenderer>()!;
        var parts = car.GetComponentsInChildren<MeshRenderer>(false).Where(r => r != shellLook).ToList();
        Assert.True(parts.Count >= 3);
        Assert.False(shellLook.enabled);

        health.BlastAndRespawn(null);
        f.Step();
        foreach (var r in parts)
        {
            var m = r.GetSharedMaterial(0)!;
            Assert.True(m == health.burntMaterial, $"{r.entity.name} still wears {m.name}");
            Assert.False(m.IsKeywordEnabled(Material.EmissionKeyword));
        }
        Assert.False(shellLook.enabled);

        Assert.True(f.Host.RunUntil(() => !health.isDead, 5f));
        f.Step();
        Assert.Same(cab, parts.Single(r => r.entity.name == "Cab").GetSharedMaterial(0));
        Assert.Same(tail, parts.Single(r => r.entity.name == "TailLight").GetSharedMaterial(0));

        // Protected: the shell shows in the car's paint and its opacity rises and falls.
        var paint = car.transform.Find("Body")!.entity.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!.color;
        var alphas = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Assert.True(shellLook.enabled, "the shell hides while the car is protected");
            var c = shellLook.GetSharedMaterial(0)!.color;
            Assert.Equal((paint.r, paint.g, paint.b), (c.r, c.g, c.b));
            alphas.Add(c.a);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.1f, $"the shell does not pulse: {alphas.Min():0.00}..{alphas.Max():0.00}");
        Assert.InRange(alphas.Min(), 0.1f, 0.5f);

        f.RunFor(HealthManager.ProtectionTime);
        f.Step();
        Assert.False(shellLook.enabled);
        Assert.Equal("Player", car.tag);
    }
}
