using Skidfire.Engine.Hosting;

namespace Skidfire.Game.Replays;

/// <summary>
/// Sets a host up for a match the same way live and in a replay, at the moment the arena replaces
/// the scene before it: the generators start from the match's own seed and the solver starts from
/// nothing, so what came before (the privacy page, earlier matches, a replay's own way in) cannot
/// reach the match.
/// </summary>
public static class MatchStart
{
    public static void Prepare(GameHost host, int seed)
    {
        host.ReseedRandom(seed);
        if (!host.Physics.TryStartAfresh())
            Engine.Log.Warning("The arena starts with {0} bodies and {1} colliders left from before; its replay may not play the same",
                host.Physics.bodyCount, host.Physics.colliderCount);
    }
}
