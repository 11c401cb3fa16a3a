using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// A straight missile in flight: constant speed along its launch direction (moved by position, its
/// trigger finds what it touches), one hit wrecks a healthy car. Walls and the ground do not stop it;
/// at the end of its lifetime it goes quietly back to its launcher's pool.
/// </summary>
public class MissileLaunched : Component
{
    public const string BlastEffect = "MissileBlast";

    public float speed = 20f;
    public float lifetime = 5f;
    public bool isActive;
    public float damage = 150f;
    public ParticleSystem? ThrustParticleSystem;
    public Missile? missileScript;
    public Entity? _Owner;
    public Vector3 direction;
    public float startTime;
    public AudioSource? _audioSource;

    public void Initialize(Missile missile, Entity? owner)
    {
        missileScript = missile;
        _Owner = owner;
    }

    protected override void Start() => _audioSource ??= GetComponent<AudioSource>();

    public void Launch(Vector3 launchDirection)
    {
        float length = launchDirection.Length();
        direction = length <= 1e-5f ? Vector3.Zero : launchDirection / length;
        startTime = Time.time;
        isActive = true;
        ToggleThrust();
        entity.SetActive(true);
    }

    public void ToggleThrust()
    {
        if (ThrustParticleSystem.IsAlive()) ThrustParticleSystem.Play();
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource.IsAlive()) _audioSource.Play();
    }

    public void ResetState()
    {
        isActive = false;
        if (ThrustParticleSystem.IsAlive()) ThrustParticleSystem.Stop();
        if (_audioSource.IsAlive()) _audioSource.Stop();
    }

    protected override void OnDisable() => isActive = false;

    protected override void Update()
    {
        if (!isActive) return;
        transform.position += direction * (speed * Time.deltaTime);
        if (Time.time - startTime >= lifetime) ReturnToPool();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.IsAlive()) return;
        var hit = other.entity;
        if (CarHits.IsOwnCar(other, _Owner)) return;
        if (GameTags.IsLiveCar(hit))
        {
            if (CarHealth.Of(hit) is not { } health) return;
            health.TakeDamage(damage, _Owner, WeaponKind.Missile, transform.position);
            HitEnding(other);
            return;
        }
        if (hit.CompareTag(GameTags.NotDetectable)) HitEnding(other);
    }

    private void HitEnding(Collider other)
    {
        ParticleSystemManager.Instance.PlayEffect(BlastEffect, transform.position, other.transform, Quaternion.Identity);
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (missileScript.IsAlive()) missileScript.ReturnMissileToPool(entity);
        else
        {
            // The launcher's car is gone, and with it the pool: the missile goes too.
            isActive = false;
            Destroy(entity);
        }
    }
}
