using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Hud;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Hud;

public class KillFeedTests
{
    public static TheoryData<WeaponKind> Weapons => new()
    {
        WeaponKind.Cannon, WeaponKind.TargetSystem, WeaponKind.Missile, WeaponKind.Mine, WeaponKind.MiniGun, WeaponKind.Spikes,
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void AKillByEachWeaponNamesItBetweenTheTwoCars(WeaponKind weapon)
    {
        using var arena = new HudArena();
        var feed = arena.Hud.killFeed!;
        var victim = arena.Rival(0);
        victim.GetComponent<CarHealth>()!.TakeDamage(500f, arena.Player, weapon, victim.transform.position);
        arena.Step();

        Assert.Equal(1, feed.Count);
        var line = feed.LineAt(0);
        Assert.Equal((arena.HudCarOf(arena.Player).name, weapon, arena.HudCarOf(victim).name, true), line);
    }

    [Fact]
    public void TheFeedKeepsTheNewestFourMarksThePlayersLinesAndLetsEachGoAfterFourSeconds()
    {
        using var arena = new HudArena();
        var feed = arena.Hud.killFeed!;
        var rivals = new[] { arena.Rival(0), arena.Rival(1), arena.Rival(2) };
        // Rivals wrecking rivals, then one falling into a pit with nobody to credit.
        rivals[1].GetComponent<CarHealth>()!.TakeDamage(500f, rivals[0], WeaponKind.Cannon, default);
        rivals[2].GetComponent<CarHealth>()!.TakeDamage(500f, rivals[0], WeaponKind.Mine, default);
        arena.Step();
        rivals[0].GetComponent<CarHealth>()!.TakeDamage(500f, null, WeaponKind.KillVolume, default);
        arena.Step();
        var pit = feed.LineAt(0);
        Assert.Equal(("", WeaponKind.KillVolume, arena.HudCarOf(rivals[0]).name, false), pit);
        Assert.False(feed.LineAt(1).isPlayers);

        arena.Player.GetComponent<CarHealth>()!.TakeDamage(500f, rivals[1], WeaponKind.Spikes, default);
        arena.Step();
        Assert.Equal(KillFeed.Lines, feed.Count);
        Assert.True(feed.LineAt(0).isPlayers); // the player's wreck, on top

        // A fifth wreck within the four seconds (told straight to the feed: four cars cannot be wrecked
        // five times that fast) pushes the oldest line, the cannon's, off the bottom.
        feed.OnWrecked(new CarWrecked(rivals[2], rivals[1], WeaponKind.MiniGun, default), arena.Hud.roster);
        arena.Step();
        Assert.Equal(KillFeed.Lines, feed.Count);
        Assert.Equal(WeaponKind.MiniGun, feed.LineAt(0).weapon);
        Assert.Equal(WeaponKind.Mine, feed.LineAt(3).weapon);

        arena.Test.Host.RunFor(KillFeed.LineSeconds + 0.1f);
        Assert.Equal(0, feed.Count);
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }
}
