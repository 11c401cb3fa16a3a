using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// More computer cars than the game fields, for measuring how the frame grows with the field: each
/// joins the match as the spawner's own do (its scene links, the mystery boxes, the scoreboard and
/// the other computer cars to keep clear of), on open floor at least a car's length from any other.
/// </summary>
internal static class ExtraCars
{
    private const float Spacing = 7f;

    /// <summary>Adds computer cars until the arena holds <paramref name="total"/>; returns how many it holds.</summary>
    public static int FillTo(int total)
    {
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()
            ?? throw new InvalidOperationException("the arena has no car spawner");
        var templates = CarFactory.EnemyTemplates();
        var taken = new List<Vector3>();
        if (spawner.playerCar.IsAlive()) taken.Add(spawner.playerCar!.transform.position);
        foreach (var car in spawner.enemyCars) taken.Add(car.transform.position);
        int count = taken.Count;
        var probe = new Collider[4];
        foreach (var spot in Candidates())
        {
            if (count >= total) break;
            if (taken.Any(p => Vector3.DistanceSquared(p, spot) < Spacing * Spacing)) continue;
            // Clear of walls, obstacles, crates and boxes: a sphere from a hand above the floor up.
            if (Physics.OverlapSphere(spot + new Vector3(0f, 1.4f, 0f), 2.4f, probe) > 0) continue;
            var heading = MathF.Atan2(-spot.X, -spot.Z) * Mathx.Rad2Deg;
            var added = SceneObject.Instantiate(templates[count % templates.Length], spot, Mathx.Euler(0f, heading, 0f));
            spawner.HandLinks(added, isPlayer: false);
            if (added.GetComponent<SimpleAIDriver>() is { } driver) driver.mysteryBoxes = spawner.mysteryBoxes;
            spawner.enemyCars.Add(added);
            taken.Add(spot);
            count++;
        }
        ComputerCarLinks.Link(spawner.enemyCars);
        return count;
    }

    /// <summary>Rings of points round the middle of the floor, the outer ones first (the middle is where the boxes are).</summary>
    private static IEnumerable<Vector3> Candidates()
    {
        for (float r = ArenaLayout.HalfSize - 6f; r > 6f; r -= 6f)
        {
            int n = (int)(MathF.Tau * r / Spacing);
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                yield return new Vector3(MathF.Cos(a) * r, 1.2f, MathF.Sin(a) * r);
            }
        }
    }
}
