namespace Skidfire.Game.AI;

/// <summary>How hard the computer drivers play. Stored as its number.</summary>
public enum Difficulty { Easy = 0, Normal = 1, Hard = 2, Expert = 3 }

/// <summary>
/// What each difficulty changes, one row per level, read by the driver and nowhere else. A level
/// changes only how the computer drives and fights, never its car: no row touches speed, grip, health
/// or damage. Normal is the game as it has always played: every scale is 1, every delay and extra
/// wobble 0, and a driver at Normal draws exactly the random numbers it always did.
/// </summary>
public static class DifficultyTable
{
    /// <param name="reactionSeconds">How long the driver keeps its old course after it picks a new target.</param>
    /// <param name="steeringNoise">Half-width of an extra wobble on every chase step (0: none drawn).</param>
    /// <param name="aimScale">Times the aggression level's aim tolerance.</param>
    /// <param name="jitterScale">Times the aggression level's steering jitter.</param>
    /// <param name="fireSeconds">How long the driver holds its aim, in range and facing, before it fires.</param>
    /// <param name="mineDelayScale">Times the wait between arming with mines and laying them.</param>
    /// <param name="aggressionShift">Added to the aggression level the car's weapon gives it (1 to 3).</param>
    /// <param name="boxKeenness">Times the steering with which the unarmed car turns for a box.</param>
    /// <param name="crowdWeight">
    /// How much farther a car already chased by others seems, per chaser, as a share of its distance;
    /// 0 leaves the choice of target to distance alone.
    /// </param>
    /// <param name="playerWeight">How much farther the player's car seems than it is (1: as it is).</param>
    /// <param name="dodgeChance">Chance that the driver swerves from a homing missile coming at it or a mine in its path (0: it never looks).</param>
    /// <param name="dodgeReaction">How long after it sees such a threat the swerve starts.</param>
    /// <param name="boxTurnCost">
    /// How much farther a box seems, in units per radian it lies off the nose, when the unarmed car
    /// picks one: a box behind costs a long turn to reach. 0 picks the nearest, as the crow flies.
    /// </param>
    /// <param name="playerEvasion">
    /// How much farther off than its reach the driver starts to keep out of the player's running
    /// minigun or spike ring, and out of the line ahead of a player holding a cannon or straight
    /// missile, in units. 0: it never looks.
    /// </param>
    /// <param name="armedPlayerShyness">
    /// How much farther the player's car seems as a target while it holds a weapon, as a share of its
    /// distance. 0: armed or not, it seems as far as it is.
    /// </param>
    /// <param name="standOff">
    /// Nearer than this, with its target beside or behind it, a car with a cannon or a straight missile
    /// drives on for room instead of circling the target; 0: it always turns for it.
    /// </param>
    public readonly record struct Row(float reactionSeconds, float steeringNoise, float aimScale, float jitterScale,
        float fireSeconds, float mineDelayScale, int aggressionShift, float boxKeenness, float crowdWeight,
        float playerWeight, float dodgeChance, float dodgeReaction, float boxTurnCost,
        float playerEvasion, float armedPlayerShyness, float standOff);

    private static readonly Row[] Rows =
    [
        new(reactionSeconds: 0.45f, steeringNoise: 0.3f, aimScale: 1.8f, jitterScale: 1.6f, fireSeconds: 0.6f,
            mineDelayScale: 1.5f, aggressionShift: -1, boxKeenness: 0.7f, crowdWeight: 0.5f, playerWeight: 1.5f,
            dodgeChance: 0f, dodgeReaction: 0f, boxTurnCost: 0f,
            playerEvasion: 0f, armedPlayerShyness: 0f, standOff: 0f),
        new(reactionSeconds: 0f, steeringNoise: 0f, aimScale: 1f, jitterScale: 1f, fireSeconds: 0f,
            mineDelayScale: 1f, aggressionShift: 0, boxKeenness: 1f, crowdWeight: 0f, playerWeight: 1f,
            dodgeChance: 0f, dodgeReaction: 0f, boxTurnCost: 0f,
            playerEvasion: 0f, armedPlayerShyness: 0f, standOff: 0f),
        new(reactionSeconds: 0f, steeringNoise: 0f, aimScale: 0.8f, jitterScale: 0.4f, fireSeconds: 0f,
            mineDelayScale: 0.8f, aggressionShift: 1, boxKeenness: 1.1f, crowdWeight: 0f, playerWeight: 1f,
            dodgeChance: 0.4f, dodgeReaction: 0.35f, boxTurnCost: 8f,
            playerEvasion: 8f, armedPlayerShyness: 1f, standOff: 8f),
        new(reactionSeconds: 0f, steeringNoise: 0f, aimScale: 0.6f, jitterScale: 0.3f, fireSeconds: 0f,
            mineDelayScale: 0.6f, aggressionShift: 1, boxKeenness: 1.2f, crowdWeight: 0f, playerWeight: 1f,
            dodgeChance: 0.75f, dodgeReaction: 0.15f, boxTurnCost: 8f,
            playerEvasion: 20f, armedPlayerShyness: 2f, standOff: 8f),
    ];

    /// <summary>The row of <paramref name="level"/>; a value outside the four plays at Normal.</summary>
    public static Row For(Difficulty level) => (int)level is >= 0 and < 4 ? Rows[(int)level] : Rows[(int)Difficulty.Normal];

    /// <summary>The level's name as the game shows it.</summary>
    public static string Label(Difficulty level) => level switch
    {
        Difficulty.Easy => "EASY",
        Difficulty.Hard => "HARD",
        Difficulty.Expert => "EXPERT",
        _ => "NORMAL",
    };
}
