namespace Skidfire.Game.Sound;

/// <summary>
/// The small random differences between two plays of one sound (pitch, level, which variant). It has
/// its own generator, seeded from the clock, and never draws from the game's seeded random sequence,
/// so seeded matches and replays play out exactly the same whatever sounds were heard.
/// </summary>
public struct SoundVariation
{
    private uint state;

    public static SoundVariation Fresh() => new() { state = (uint)Environment.TickCount64 ^ 0x9E3779B9u | 1u };

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        if (state == 0) state = 0x2545F491u;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A pitch around 1, up to <paramref name="spread"/> either way.</summary>
    public float Pitch(float spread = 0.06f) => 1f + spread * Next();

    /// <summary>A level scale just below 1, down by up to <paramref name="spread"/>.</summary>
    public float Level(float spread = 0.15f) => 1f - spread * 0.5f * (Next() + 1f);

    /// <summary>One of <paramref name="count"/> variants.</summary>
    public int Pick(int count) => count <= 1 ? 0 : (int)((Next() + 1f) * 0.5f * count) % count;
}
