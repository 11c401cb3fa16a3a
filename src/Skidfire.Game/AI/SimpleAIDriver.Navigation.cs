using System.Collections;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.AI;

/// <summary>The decision loop, mystery-box seeking and the search for the nearest opponent.</summary>
public partial class SimpleAIDriver
{
    // Filled by the tag searches; kept so a search allocates nothing.
    private readonly List<Entity> tagged = new();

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
            for (int i = 0; i < mysteryBoxes.Length; i++)
            {
                var box = mysteryBoxes[i];
                if (!IsOpenBox(box)) continue;
                float sq = (box!.position - here).LengthSquared();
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
        StartRoutine(nameof(BumpMysteryBox), BumpMysteryBox());
    }

    private IEnumerator BumpMysteryBox()
    {
        while (true)
        {
            var target = currentTarget;
            if (!target.IsAlive() || currentState != AIState.Normal) yield break;
            if (IsTakenBox(target))
            {
                currentTarget = null;
                ScanForMysteryBoxesOptimized();
                yield break;
            }
            var direction = DirectionTo(target);
            if (Mathx.Angle(direction, transform.forward) > aimThreshold)
                targetSteerInput = Mathx.SignedAngle(transform.forward, direction, Mathx.Up) >= 0f
                    ? maxSteerInput * 1.2f
                    : -maxSteerInput * 1.2f;
            else
                targetSteerInput = 0f;
            yield return null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Touching a box means combat next, whether or not the weapon manager armed the car.
        if (other.IsAlive() && other.entity.CompareTag(GameTags.MysteryBox)) currentState = AIState.HasWeapon;
    }

    /// <summary>
    /// The nearest computer car other than this one; the player's car instead only when it is strictly
    /// closer. Wrecked and protected cars carry another tag and are never chosen.
    /// </summary>
    public Transform? FindNearestEnemy()
    {
        var here = transform.position;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        SceneObject.FindEntitiesWithTag(GameTags.Enemy, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            float d = (car.transform.position - here).Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = car.transform;
            }
        }
        SceneObject.FindEntitiesWithTag(GameTags.Player, tagged);
        if (tagged.Count > 0 && tagged[0] != entity)
        {
            var player = tagged[0].transform;
            if ((player.position - here).Length() < bestDistance) best = player;
        }
        tagged.Clear();
        return best;
    }
}
