using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// A laid mine: armed while its entity is active, it goes off when another live car touches it,
/// hurts only that car, shows a blast just above itself and goes back to its layer's pool. Its own
/// car, wrecks and protected cars drive over it harmlessly.
/// </summary>
public class MineScript : Component
{
    public const string BlastEffect = "MineBlast";
    public const float BlastHeight = 0.6f;

    public float _damage = 75f;
    public float _lifetime = 10f;
    public Mine? _mineSystem;
    public Entity? _owner;
    public bool _isActive;

    public void Initialize(Mine mineSystem, Entity? owner)
    {
        _mineSystem = mineSystem;
        _owner = owner;
    }

    protected override void OnEnable() => _isActive = true;
    protected override void OnDisable() => _isActive = false;

    public void ResetState() => _isActive = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || !other.IsAlive()) return;
        var hit = other.entity;
        if (CarHits.IsOwnCar(other, _owner)) return;
        if (!GameTags.IsLiveCar(hit)) return;
        var at = transform.position + new Vector3(0f, BlastHeight, 0f);
        CarHealth.Of(hit)?.TakeDamage(_damage, _owner, WeaponKind.Mine, at);
        transform.position = at;
        ParticleSystemManager.Instance.PlayEffect(BlastEffect, at, null, Quaternion.Identity);
        SelfDestruct();
    }

    public void SelfDestruct()
    {
        if (!_isActive) return;
        if (_mineSystem.IsAlive()) _mineSystem.ReturnMineToPool(entity);
        else Destroy(entity);
    }
}
