namespace Skidfire.Game.AI;

/// <summary>
/// How a computer driver fights at each aggression level (1 hesitant, 2 keen, 3 the default): one row
/// per level, read by the combat behaviours and nowhere else.
/// </summary>
public static class AggressionTable
{
    /// <param name="aimFactor">Times the driver's aim threshold within which it counts as facing its target.</param>
    /// <param name="chase">Steering scale of the cannon, straight-missile and ramming chases.</param>
    /// <param name="homing">Steering scale while lining up a homing missile.</param>
    /// <param name="chaseJitter">Half-width of the random wobble added to a chase's steering.</param>
    /// <param name="missileJitter">Half-width of the wobble while lining up a straight missile.</param>
    /// <param name="hesitateChance">Chance, each time it could fire a homing missile, that it waits instead.</param>
    /// <param name="hesitateSeconds">How long such a wait lasts.</param>
    public readonly record struct Row(float aimFactor, float chase, float homing, float chaseJitter, float missileJitter,
        float hesitateChance, float hesitateSeconds);

    private static readonly Row Hesitant = new(3f, 0.3f, 0.3f, 0.5f, 0.6f, 0.5f, 1f);
    private static readonly Row Keen = new(2f, 0.6f, 0.6f, 0.2f, 0.2f, 0.2f, 0.5f);
    private static readonly Row Full = new(1f, 1.2f, 1f, 0f, 0f, 0f, 0f);

    /// <summary>The row of <paramref name="level"/>; any level other than 1 or 2 fights at full strength.</summary>
    public static Row For(int level) => level switch { 1 => Hesitant, 2 => Keen, _ => Full };
}
