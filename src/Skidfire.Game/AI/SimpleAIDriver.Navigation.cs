using System.Numerics;
using System.Collections;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.AI;

/// <summary>The decision loop, mystery-box seeking and the search for the nearest opponent.</summary>
public partial class SimpleAIDriver
{
    // Filled by the tag searches; kept so a search allocates nothing.
    private readonly List<Entity> tagged = new(16);
    private readonly List<Entity> taggedPlayers = new(4);

    private const string BumpMysteryBoxName = "BumpMysteryBox";
    // Added to the squared distance of a box in danger: more than any arena distance squared.
    private const float UnsafeBoxPenalty = 1e6f;

    /// <summary>The decision loop: one step every frame for the life of the car.</summary>
    private IEnumerator DriverRoutine()
    {
        while (true)
        {
            switch (currentState)
            {
                case AIState.Normal:
                    ScanForMysteryBoxesOptimized();
                    break;
                case AIState.HasWeapon:
                    DecideWeaponUsage();
                    break;
                case AIState.UsingWeapon:
                    // The combat routines steer.
                    break;
            }
            yield return null;
        }
    }

    private void DecideWeaponUsage()
    {
        currentTarget = FindNearestEnemy();
        currentState = AIState.UsingWeapon;
    }

    /// <summary>
    /// Heads for the nearest box that is there to be taken; with none (no list, an empty one, or every
    /// box away) the car drives on under avoidance alone.
    /// </summary>
    public void ScanForMysteryBoxesOptimized()
    {
        Transform? best = null;
        float bestSq = float.PositiveInfinity;
        if (mysteryBoxes is not null)
        {
            var here = transform.position;
            float turnCost = Skill.boxTurnCost;
            bool danger = PlayerDanger(out Vector3 dangerCentre, out float dangerRadius);
            for (int i = 0; i < mysteryBoxes.Length; i++)
            {
                var box = mysteryBoxes[i];
                if (!IsOpenBox(box)) continue;
                float sq = (box!.position - here).LengthSquared();
                if (turnCost > 0f) sq = TurnWeighed(box.position - here, sq, turnCost);
                // A box by the player's running minigun or spikes is worth taking only when no other is open.
                if (danger && Vector3.DistanceSquared(box.position, dangerCentre) < dangerRadius * dangerRadius) sq += UnsafeBoxPenalty;
                if (sq < bestSq)
                {
                    bestSq = sq;
                    best = box;
                }
            }
        }
        if (best is null)
        {
            currentTarget = null;
            return;
        }
        if (best == currentTarget) return;
        currentTarget = best;
        StartRoutine(BumpMysteryBoxName, NewBoxRun());
    }

    /// <summary>
    /// The squared distance to a box at <paramref name="offset"/>, made longer by the turn it takes to
    /// face it: <paramref name="turnCost"/> units for every radian it lies off the nose.
    /// </summary>
    private float TurnWeighed(Vector3 offset, float sq, float turnCost)
    {
        offset.Y = 0f;
        if (offset.LengthSquared() < TinyLength) return sq;
        float turn = Mathx.Angle(Flat(transform.forward), Direction(offset)) * (MathF.PI / 180f);
        float d = MathF.Sqrt(sq) + turnCost * turn;
        return d * d;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Touching a box means combat next, whether or not the weapon manager armed the car.
        if (other.IsAlive() && other.entity.CompareTag(GameTags.MysteryBox)) currentState = AIState.HasWeapon;
    }

    /// <summary>
    /// The nearest computer car other than this one; the player's car instead only when it is strictly
    /// closer. Wrecked and protected cars carry another tag and are never chosen. At a level with a
    /// crowd or player weight (Easy) the distance is weighed: each other driver already after a car
    /// makes it seem farther, and the player's car seems farther than it is, so the rivals spread out
    /// and leave the player to the last.
    /// </summary>
    public Transform? FindNearestEnemy()
    {
        var here = transform.position;
        var skill = Skill;
        bool weighed = skill.crowdWeight != 0f || skill.playerWeight != 1f;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        SceneObject.FindEntitiesWithTag(GameTags.Enemy, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            float d = (car.transform.position - here).Length();
            if (weighed) d *= 1f + skill.crowdWeight * ChasersOf(car.transform);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = car.transform;
            }
        }
        SceneObject.FindEntitiesWithTag(GameTags.Player, taggedPlayers);
        if (taggedPlayers.Count > 0 && taggedPlayers[0] != entity)
        {
            var player = taggedPlayers[0].transform;
            float d = (player.position - here).Length();
            if (weighed) d *= (1f + skill.crowdWeight * ChasersOf(player)) * skill.playerWeight;
            d *= ArmedPlayerFactor(taggedPlayers[0]);
            if (d < bestDistance) best = player;
        }
        tagged.Clear();
        taggedPlayers.Clear();
        return best;
    }

    /// <summary>How many of the other computer cars (those in <see cref="tagged"/>) are after <paramref name="car"/>.</summary>
    private int ChasersOf(Transform car)
    {
        int n = 0;
        for (int i = 0; i < tagged.Count; i++)
        {
            var other = tagged[i];
            if (other == entity || other.transform == car) continue;
            var driver = other.GetComponent<SimpleAIDriver>();
            if (driver is not null && driver.enabled && driver.currentState == AIState.UsingWeapon && driver.currentTarget == car) n++;
        }
        return n;
    }
}
