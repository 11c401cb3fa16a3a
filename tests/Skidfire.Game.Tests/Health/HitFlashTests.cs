using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Health;
using Skidfire.Game.Tests.Weapons;

namespace Skidfire.Game.Tests.Health;

public class HitFlashTests
{
    [Fact]
    public void AHitFlashesTheCarThatTookItWhiteForAMomentAndFastHitsFlashAtMostThreeTimesASecond()
    {
        using var f = new CombatFixture();
        var victim = f.Car("Victim", new Vector3(0f, 1f, 0f));
        var other = f.Car("Other", new Vector3(20f, 1f, 0f));
        f.Step();
        var flash = victim.GetComponent<HitFlash>()!;
        var paint = flash.paint!;
        var otherPaint = other.GetComponent<HitFlash>()!.paint!;
        Assert.NotSame(paint, otherPaint);
        Assert.False(paint.IsKeywordEnabled(Material.EmissionKeyword));

        victim.GetComponent<EnemyHealth>()!.TakeDamage(10f, other);
        Assert.True(flash.isFlashing);
        Assert.True(paint.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.white, paint.emissionColor);
        Assert.False(other.GetComponent<HitFlash>()!.isFlashing);

        f.RunFor(HitFlash.Duration + 0.05f);
        Assert.False(flash.isFlashing);
        Assert.False(paint.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.black, paint.emissionColor);

        // A tick every tenth of a second for a second: no more than three flashes start.
        int starts = 0;
        bool was = false;
        for (int i = 0; i < 60; i++)
        {
            if (i % 6 == 0) victim.GetComponent<EnemyHealth>()!.TakeDamage(1f, other);
            if (flash.isFlashing && !was) starts++;
            was = flash.isFlashing;
            f.Step();
        }
        Assert.InRange(starts, 2, 3);
    }
}
