using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>A kill volume: a car that enters it is wrecked at once, crediting nobody; loose props vanish.</summary>
public class DeathCube : Component
{
    public const float KillDamage = 150f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        // The event names the collider that touched; a car's health sits on the body's entity.
        var hit = other.attachedBody is { } body && body.IsAlive() ? body.entity : other.entity;
        if (GameTags.IsLiveCar(hit) || hit.CompareTag(GameTags.NotDetectable))
        {
            if (CarHealth.Of(hit) is { } health)
            {
                health.TakeDamage(KillDamage, null, WeaponKind.KillVolume, hit.transform.position);
                return;
            }
        }
        if (other.entity.CompareTag(GameTags.Prop)) Destroy(other.entity);
        else if (hit.CompareTag(GameTags.Prop)) Destroy(hit);
    }
}
