using System.Numerics;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// Where things are in the arena, in one place: the floor's extent, the wall line and its two open
/// gaps, the pit under each gap, and every authored point. Tests and the world builder both read it.
/// </summary>
public static class ArenaLayout
{
    /// <summary>Half the floor's side: the floor runs from −HalfSize to +HalfSize in x and z; its top is y 0.</summary>
    public const float HalfSize = 45f;
    public const float WallHeight = 3f;
    public const float WallThickness = 1f;

    /// <summary>Half the width of the gaps in the east and west walls, centred on z 0.</summary>
    public const float GapHalfWidth = 5f;

    /// <summary>The kill volumes: below the floor's level just outside each wall gap.</summary>
    public static readonly (Vector3 centre, Vector3 size)[] KillVolumes =
    [
        (new Vector3(HalfSize + 8f, -6f, 0f), new Vector3(16f, 10f, GapHalfWidth * 2f + 8f)),
        (new Vector3(-HalfSize - 8f, -6f, 0f), new Vector3(16f, 10f, GapHalfWidth * 2f + 8f)),
    ];

    /// <summary>
    /// A kill volume under the whole arena and well beyond it, below the pits: whatever leaves the
    /// arena some other way than through a gap (thrown over a wall) falls into it, so no car can
    /// stay out for good.
    /// </summary>
    public static readonly (Vector3 centre, Vector3 size) CatchVolume = (new Vector3(0f, -30f, 0f), new Vector3(600f, 20f, 600f));

    /// <summary>
    /// The start line, all facing north: 0 for the player (second from the left), 1 to 3 for the
    /// computer cars. Seven units apart, so each is clear of its neighbours' safety radius.
    /// </summary>
    public static readonly (Vector3 position, float heading)[] InitialSpawns =
    [
        (new Vector3(-3.5f, 1.2f, -32f), 0f),
        (new Vector3(-10.5f, 1.2f, -32f), 0f),
        (new Vector3(3.5f, 1.2f, -32f), 0f),
        (new Vector3(10.5f, 1.2f, -32f), 0f),
    ];

    /// <summary>The respawn pool, each facing the middle of the arena.</summary>
    public static readonly Vector3[] RespawnPoints =
    [
        new(0f, 1.2f, -20f), new(0f, 1.2f, 36f), new(-34f, 1.2f, -22f), new(34f, 1.2f, 22f),
        new(-34f, 1.2f, 22f), new(34f, 1.2f, -22f), new(-18f, 1.2f, -36f), new(18f, 1.2f, 36f),
    ];

    public static readonly Vector3[] MysteryBoxPoints =
    [
        new(0f, 1f, -16f), new(0f, 1f, 16f), new(-16f, 1f, 0f), new(16f, 1f, 0f),
        new(-30f, 1f, -30f), new(30f, 1f, 30f),
    ];

    /// <summary>Solid obstacles inside the walls: (centre, size).</summary>
    public static readonly (Vector3 centre, Vector3 size)[] Obstacles =
    [
        (new Vector3(0f, 1.5f, 0f), new Vector3(7f, 3f, 7f)),
        (new Vector3(-22f, 1.25f, 22f), new Vector3(4f, 2.5f, 4f)),
        (new Vector3(22f, 1.25f, -22f), new Vector3(4f, 2.5f, 4f)),
        (new Vector3(-22f, 1f, -22f), new Vector3(8f, 2f, 1.5f)),
        (new Vector3(22f, 1f, 22f), new Vector3(8f, 2f, 1.5f)),
    ];

    /// <summary>Loose crates: where each stack stands.</summary>
    public static readonly Vector3[] PropSpots =
    [
        new(-10f, 0f, 20f), new(10f, 0f, -20f), new(-36f, 0f, 36f), new(36f, 0f, -36f), new(12f, 0f, 12f),
    ];

    /// <summary>
    /// Roadside boards along the east, west and north walls (none on the south side, where they would
    /// stand between the camera and the cars): the foot's spot on the floor and the heading of the board.
    /// </summary>
    public static readonly (Vector3 position, float heading)[] SignSpots =
    [
        (new Vector3(-42f, 0f, -8f), 0f), (new Vector3(42f, 0f, 8f), 0f), (new Vector3(-8f, 0f, 42f), 90f),
    ];

    /// <summary>The camera's world offset from the player's car.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 11f, -14f);

    /// <summary>
    /// Where the camera aims, from the player's car, in world axes: a point on the floor ahead of it,
    /// so the car sits in the lower middle of the view with the arena it drives into above it.
    /// </summary>
    public static readonly Vector3 CameraLookAhead = new(0f, 0f, 10.5f);

    /// <summary>A point is over the floor (inside the walls, or in a gap on its way out).</summary>
    public static bool OverFloor(Vector3 p) => MathF.Abs(p.X) <= HalfSize && MathF.Abs(p.Z) <= HalfSize;

    /// <summary>A point is inside one of the kill volumes: a pit's or the one under the arena.</summary>
    public static bool InKillZone(Vector3 p)
    {
        foreach (var (c, s) in KillVolumes)
            if (Inside(p, c, s)) return true;
        return Inside(p, CatchVolume.centre, CatchVolume.size);
    }

    private static bool Inside(Vector3 p, Vector3 centre, Vector3 size)
    {
        var d = Vector3.Abs(p - centre);
        return d.X <= size.X * 0.5f && d.Y <= size.Y * 0.5f && d.Z <= size.Z * 0.5f;
    }
}
