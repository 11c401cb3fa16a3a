using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Hud;

public class HitFeedbackTests
{
    [Fact]
    public void AHitFlashesTheBarPointsAtTheHitterAndFastHitsFlashAtMostThreeTimesASecond()
    {
        using var arena = new HudArena();
        arena.HoldAfterStart();
        arena.MovePlayer(new Vector3(33f, 0.6f, 0f));
        var rival = arena.Rival(0);
        HudArena.Teleport(rival, new Vector3(18f, 0.6f, 2f)); // to the player's left on screen
        var hits = arena.Hud.hits!;
        var health = arena.Player.GetComponent<CarHealth>()!;
        Assert.Equal(1f, hits.BarFill);

        health.TakeDamage(30f, rival, WeaponKind.Cannon, arena.Player.transform.position);
        arena.Step();
        Assert.Equal(0.7f, hits.BarFill, 0.001f);
        Assert.True(hits.IsFlashing);
        Assert.Equal(1, hits.Knocks);
        Assert.True(hits.PointerShown);
        Assert.True(hits.PointerDirection.X < -0.8f, $"the pointer should point left, it points {hits.PointerDirection}");

        arena.Test.Host.RunFor(0.3f);
        Assert.False(hits.IsFlashing);

        // The minigun's five ticks a second: never more than three flashes (and knocks) in a second.
        int before = hits.Knocks;
        for (int tick = 0; tick < 5; tick++)
        {
            health.TakeDamage(2f, rival, WeaponKind.MiniGun, arena.Player.transform.position);
            arena.Test.Host.RunFor(0.2f);
        }
        Assert.InRange(hits.Knocks - before, 2, 3);

        arena.Test.Host.RunFor(2f);
        Assert.False(hits.PointerShown); // it fades out a little over a second after the last hit
    }
}
