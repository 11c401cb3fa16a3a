namespace Skidfire.Game.AI;

/// <summary>
/// The edge rays spread over the checks: each check casts every other ray of the three fans, taking
/// turns, and reads the others from the check before (three frames, 50 ms, earlier). Half the rays for
/// nearly the same steering: in 50 ms a car at full speed covers a fraction of the ray's length.
/// A ray never cast yet is always cast, so the first check sees the whole fan.
/// </summary>
public partial class SimpleAIDriver
{
    private RaySight[] raySights = [];
    private int edgeChecks;

    /// <summary>What one edge ray saw when last cast: its push on the steering sum and its hit distance.</summary>
    private struct RaySight
    {
        public bool known, hit;
        public float push, distance;
    }

    /// <summary>Room for every ray of the three fans, kept while their sizes hold.</summary>
    private void SizeRaySights()
    {
        int count = (frontRayPoints?.Length ?? 0) + (leftRayPoints?.Length ?? 0) + (rightRayPoints?.Length ?? 0);
        if (raySights.Length != count) raySights = new RaySight[count];
    }

    private bool CastsThisCheck(int ray) => !raySights[ray].known || ((ray + edgeChecks) & 1) == 0;

    /// <summary>Adds what ray <paramref name="ray"/> last saw to the steering sum; false when it saw nothing.</summary>
    private bool Sighted(int ray, ref float sum, ref float closest)
    {
        ref var s = ref raySights[ray];
        if (!s.hit) return false;
        sum += s.push;
        closest = MathF.Min(closest, s.distance);
        return true;
    }

    private void Remember(int ray, bool hit, float push, float distance) =>
        raySights[ray] = new RaySight { known = true, hit = hit, push = push, distance = distance };
}
