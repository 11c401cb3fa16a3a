using Skidfire.Engine.Audio;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Combat;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Game.Tests.Content.Combat;

public class WeaponLooksTests
{
    private static (Mesh missile, Mesh mine, AudioClip blast) Looks() => (WeaponLooks.Missile(homing: false), WeaponLooks.MineMesh(), SoundBank.Blast);

    [Fact]
    public void MeshesAreBuiltOncePerHostAndClipsOnceForAllHostsEvenOnOtherThreads()
    {
        using var a = new GameTestHost();
        var mine = Looks();
        Assert.Same(mine.missile, WeaponLooks.Missile(homing: false));
        Assert.NotSame(mine.missile, WeaponLooks.Missile(homing: true));

        var theirs = new (Mesh missile, Mesh mine, AudioClip blast)[4];
        var threads = Enumerable.Range(0, theirs.Length).Select(i => new Thread(() =>
        {
            using var b = new GameTestHost();
            theirs[i] = Looks();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(theirs, t =>
        {
            Assert.NotSame(mine.missile, t.missile);
            Assert.NotSame(mine.mine, t.mine);
            Assert.Same(mine.blast, t.blast);
        });
        Assert.Equal(theirs.Length, theirs.Select(t => t.missile).Distinct().Count());
        Assert.Same(mine.missile, WeaponLooks.Missile(homing: false));
    }
}
