using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// A cannon shell: flies straight at constant speed (moved by position; its trigger finds what it
/// touches), hurts the first car it meets and goes back to its cannon's pool. Walls and the ground do
/// not stop it; its own car never feels it; a wreck swallows it without damage.
/// </summary>
public class CannonBullet : Component
{
    public float speed = 50f;
    public float lifetime = 2f;
    public float damage = 20f;
    public Entity? _Owner;
    public Vector3 direction;
    public float timeAlive;
    public Cannon? cannon;
    public bool isActive;

    public void Initialize(Cannon cannonRef, Entity? owner)
    {
        cannon = cannonRef;
        _Owner = owner;
    }

    public void SetDirection(Vector3 dir)
    {
        float length = dir.Length();
        direction = length <= 1e-5f ? Vector3.Zero : dir / length;
        timeAlive = 0f;
        isActive = true;
        entity.SetActive(true);
    }

    public void ResetState()
    {
        isActive = false;
        direction = Vector3.Zero;
        timeAlive = 0f;
        entity.SetActive(false);
    }

    protected override void Update()
    {
        if (!isActive) return;
        float dt = Time.deltaTime;
        transform.position += direction * (speed * dt);
        timeAlive += dt;
        if (timeAlive >= lifetime) ReturnToPool();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.IsAlive()) return;
        var hit = other.entity;
        if (CarHits.IsOwnCar(other, _Owner)) return;
        if (GameTags.IsLiveCar(hit))
        {
            if (CarHealth.Of(hit) is { } health)
            {
                health.TakeDamage(damage, _Owner, WeaponKind.Cannon, transform.position);
                ReturnToPool();
            }
            return;
        }
        if (hit.CompareTag(GameTags.NotDetectable)) ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (cannon.IsAlive()) cannon.ReturnBulletToPool(entity);
        else
        {
            // The car that fired it is gone, and with it the pool: the shell goes too.
            isActive = false;
            Destroy(entity);
            return;
        }
        isActive = false;
    }
}
