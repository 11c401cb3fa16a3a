using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Tests.Hud;

namespace Skidfire.Game.Tests.Content.Arena;

public class ArenaSightTests
{
    [Fact]
    public void ARivalCloseBehindThePlayerAtTheSouthWallShowsThroughTheWall()
    {
        using var arena = new HudArena();
        var wall = SceneObject.Find("Wall South")!.GetComponent<MeshRenderer>()!;
        // Near enough the wall that the camera looks over it, not so near that the wall hides the player.
        arena.MovePlayer(new Vector3(15f, 0.6f, -39.3f));
        foreach (var i in new[] { 0, 1, 2 }) HudArena.Teleport(arena.Rival(i), new Vector3(-30f + i * 5f, 0.6f, 30f));
        arena.Step(30);
        Assert.Equal(1f, wall.GetSharedMaterial(0)!.color.a);

        HudArena.Teleport(arena.Rival(0), new Vector3(21f, 0.6f, -43.3f)); // between the player and the wall, low behind it
        arena.Step(30);
        Assert.True(wall.GetSharedMaterial(0)!.color.a < 0.5f, $"the wall stays at alpha {wall.GetSharedMaterial(0)!.color.a}");
    }
}
