using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

using Random = Skidfire.Engine.Random;

namespace Skidfire.Game.AI;

/// <summary>
/// Dodging. A driver that sees a homing missile coming for it, or a mine lying in its path, may
/// swerve away from it: whether it does is decided once for each threat it notices, by the level's
/// chance, and the swerve starts after the level's reaction time. At a level that never dodges the
/// driver does not even look, and draws no random number for it.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>A homing missile closer than this, flying at this car, is a threat.</summary>
    public float missileWatchRange = 25f;
    /// <summary>A mine closer than this and within <see cref="mineWatchCone"/> degrees of the nose is in the path.</summary>
    public float mineWatchRange = 14f;
    public float mineWatchCone = 25f;
    /// <summary>How long a swerve holds full lock.</summary>
    public float dodgeSeconds = 0.6f;

    /// <summary>The threat the driver last made up its mind about, or null.</summary>
    public Entity? judgedThreat;
    /// <summary>Game time from which the swerve in hand steers, and until which it lasts.</summary>
    public float dodgeFrom, dodgeUntil;
    /// <summary>+1 when the swerve goes right, −1 left.</summary>
    public int dodgeSide;

    // Looking for threats every few frames is plenty: a missile covers a car length in between.
    private const int DodgeLookInterval = 4;

    /// <summary>True while a swerve steers the car.</summary>
    public bool IsDodging => dodgeSide != 0 && Time.time >= dodgeFrom && Time.time < dodgeUntil;

    private void UpdateDodging()
    {
        var skill = Skill;
        if (skill.dodgeChance <= 0f) return;
        float now = Time.time;
        if (dodgeSide != 0 && now >= dodgeUntil) dodgeSide = 0;
        if (dodgeSide == 0 && frameCounter % DodgeLookInterval == 0) LookForThreat(skill);
        if (IsDodging) targetSteerInput = dodgeSide * maxSteerInput * 1.2f;
    }

    private void LookForThreat(DifficultyTable.Row skill)
    {
        Vector3 here = transform.position;
        Vector3 forward = cachedForward;
        forward.Y = 0f;
        Entity? threat = null;
        float nearest = float.PositiveInfinity;
        SceneObject.FindEntitiesWithTag(GameTags.Enemy, tagged);
        SceneObject.FindEntitiesWithTag(GameTags.Player, taggedPlayers);
        for (int i = 0; i < tagged.Count; i++) NearestThreat(tagged[i], here, forward, ref threat, ref nearest);
        for (int i = 0; i < taggedPlayers.Count; i++) NearestThreat(taggedPlayers[i], here, forward, ref threat, ref nearest);
        tagged.Clear();
        taggedPlayers.Clear();
        if (threat is null || threat == judgedThreat) return;
        judgedThreat = threat;
        if (Random.value >= skill.dodgeChance) return;
        // Away from the side the threat is on; one dead ahead or behind is dodged to the right.
        Vector3 toThreat = threat.transform.position - here;
        toThreat.Y = 0f;
        dodgeSide = Mathx.SignedAngle(forward, toThreat, Mathx.Up) > 0f ? -1 : 1;
        dodgeFrom = Time.time + skill.dodgeReaction;
        dodgeUntil = dodgeFrom + dodgeSeconds;
    }

    /// <summary>The car's own missiles flying at this one, and its mines lying ahead of this one: keeps the nearest.</summary>
    private void NearestThreat(Entity car, Vector3 here, Vector3 forward, ref Entity? threat, ref float nearest)
    {
        if (car == entity) return;
        var homing = car.GetComponent<TargetingSystem>();
        if (homing?.activeMissiles is { } missiles)
        {
            for (int i = 0; i < missiles.Count; i++)
            {
                var m = missiles[i];
                if (!m.IsAlive() || !m.activeInHierarchy) continue;
                var missile = m.GetComponent<HomingMissile>();
                if (missile is null || !missile._isActive || missile._targetObject != entity) continue;
                float d = Vector3.Distance(m.transform.position, here);
                if (d < missileWatchRange && d < nearest)
                {
                    nearest = d;
                    threat = m;
                }
            }
        }
        var layer = car.GetComponent<Mine>();
        if (layer?._activeMines is { } mines)
        {
            for (int i = 0; i < mines.Count; i++)
            {
                var m = mines[i];
                if (!m.IsAlive() || !m.activeInHierarchy) continue;
                Vector3 offset = m.transform.position - here;
                offset.Y = 0f;
                float d = offset.Length();
                if (d >= mineWatchRange || d >= nearest || d < TinyLength) continue;
                if (Mathx.Angle(forward, offset) > mineWatchCone) continue;
                nearest = d;
                threat = m;
            }
        }
    }
}
