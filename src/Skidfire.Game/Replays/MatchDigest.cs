using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Match;

namespace Skidfire.Game.Replays;

/// <summary>
/// A hash of where the match stands: every registered car's exact pose and velocity (the bits of each
/// float, not a rounding of them) and its kills on the board. Two plays of one match agree on it at
/// every second or they have parted. The 64 bits are four lanes of 16, car i folded into lane i mod 4,
/// so a digest that differs also names the first car that parted.
/// </summary>
public static class MatchDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The digest of the running arena; zero when there is no board.</summary>
    public static ulong OfArena()
    {
        var board = ScoreBoard.Instance;
        if (!board.IsAlive()) return 0;
        ulong digest = 0;
        var cars = board.registeredCars;
        for (int i = 0; i < cars.Count; i++)
        {
            // Seeded by the car's place, so two cars standing the same never cancel out.
            ulong h = Mix(Offset, (uint)i);
            h = Mix(h, cars[i], board);
            ulong folded = (h ^ (h >> 16) ^ (h >> 32) ^ (h >> 48)) & 0xffff;
            digest ^= folded << (16 * (i % Lanes));
        }
        return digest;
    }

    public const int Lanes = 4;

    /// <summary>The first lane (car index mod 4) in which two digests differ; -1 when they agree.</summary>
    public static int FirstPartedLane(ulong expected, ulong actual)
    {
        for (int lane = 0; lane < Lanes; lane++)
            if (((expected ^ actual) >> (16 * lane) & 0xffff) != 0) return lane;
        return -1;
    }

    private static ulong Mix(ulong h, Entity car, ScoreBoard board)
    {
        if (!car.IsAlive()) return Mix(h, 0u);
        var t = car.transform;
        var p = t.position;
        var r = t.rotation;
        var v = car.GetComponent<PhysicsBody>()?.velocity ?? Vector3.Zero;
        h = Mix(h, p.X); h = Mix(h, p.Y); h = Mix(h, p.Z);
        h = Mix(h, r.X); h = Mix(h, r.Y); h = Mix(h, r.Z); h = Mix(h, r.W);
        h = Mix(h, v.X); h = Mix(h, v.Y); h = Mix(h, v.Z);
        return Mix(h, (uint)(board.scores.TryGetValue(car, out int kills) ? kills : 0));
    }

    private static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xff;
            h *= Prime;
        }
        return h;
    }
}
