/*
 * Folds ten floats for each car into one 64-bit FNV-1a hash, so that two runs can be compared by a
 * single number, and prints a car's position for tracing where they part.
 */
using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.MatchReplay;

/// <summary>A hash of the cars' exact poses and velocities (the bits of each float, not a rounding of them).</summary>
internal static class PoseDigest
{
    public static ulong Of(List<Entity> cars)
    {
        ulong h = 14695981039346656037UL;
        // Order counts: the same cars listed differently give another hash.
        foreach (var car in cars)
        {
            var t = car.transform;
            // A car without a body counts as standing still.
            var v = car.GetComponent<PhysicsBody>()?.velocity ?? Vector3.Zero;
            h = Mix(h, t.position.X); h = Mix(h, t.position.Y); h = Mix(h, t.position.Z);
            h = Mix(h, t.rotation.X); h = Mix(h, t.rotation.Y); h = Mix(h, t.rotation.Z); h = Mix(h, t.rotation.W);
            h = Mix(h, v.X); h = Mix(h, v.Y); h = Mix(h, v.Z);
        }
        return h;
    }

    public static string Describe(Entity car)
    {
        var p = car.transform.position;
        return string.Create(CultureInfo.InvariantCulture, $"({p.X:R}, {p.Y:R}, {p.Z:R})");
    }

    private static ulong Mix(ulong h, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            // Takes the lowest byte first, so 1.0 (0x3F800000) goes in as 00, 00, 80, 3F.
            h ^= (bits >> (8 * i)) & 0xff;
            h *= 1099511628211UL;
        }
        return h;
    }
}
