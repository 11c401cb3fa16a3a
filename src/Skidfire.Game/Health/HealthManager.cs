using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

using Random = Skidfire.Engine.Random;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Health;

/// <summary>
/// Turns a car whose health ran out into a burning wreck, credits the killer, and four seconds later
/// puts the car back at a safe spawn point with three seconds of protection (dead tag and layer).
/// Alive → wrecked (4 s) → protected (3 s) → alive.
/// </summary>
public class HealthManager : Component, ICarSpawnLinked
{
    public const float RespawnDelay = 4f;
    public const float ProtectionTime = 3f;

    public bool isDead;
    public ParticleSystem? InvisibilityParticleSystem;
    public string deadTag = GameTags.NotDetectable;
    public string deadLayer = GameLayers.DeadCarName;
    public string originalTag = "";
    public int originalLayer;
    public Entity?[] tires = new Entity?[4];
    public Material? burntMaterial;
    public MeshRenderer? carRenderer;
    public Material? originalMaterial;
    public Material?[]? originalMaterials;
    public bool MultiMaterial;
    public AudioSource? BlastAudioSource;
    public AudioClip? BlastAudioClip;
    private SoundVariation blastVariation = SoundVariation.Fresh();
    public float upwardForce = 6000f;
    public float randomTorque = 3000f;
    public PhysicsBody? carPhysicsBody;
    public ParticleSystem? SmokeParticleSystem;
    public ParticleSystem? FireParticleSystem;
    public Entity? SkidEffects;
    public AudioSource? EngineAudioSource;
    public WeaponManager? weaponManager;
    public CarController? carController;
    public SpawnPointManager? spawnPointManager;
    public bool Enemy;
    public Text? countdownText;
    public float tempVolume;

    private readonly List<MeshRenderer> tireRenderers = new();
    private Material?[]? burntMaterials;
    private readonly WaitForSeconds oneSecond = new(1f);
    private readonly WaitForSeconds respawnWait = new(RespawnDelay);
    private readonly WaitForSeconds protectionWait = new(ProtectionTime);
    private readonly Func<StepRoutine, bool> respawnSteps, protectionSteps;

    public HealthManager()
    {
        respawnSteps = RespawnAfterDelay;
        protectionSteps = Protection;
    }

    /// <summary>The player's car counts down on the label it is handed; one built with its own keeps that.</summary>
    public void Link(CarSpawnLinks links)
    {
        if (!Enemy && links.RespawnCountdown.IsAlive()) countdownText = links.RespawnCountdown;
    }

    protected override void Start()
    {
        if (InvisibilityParticleSystem.IsAlive()) InvisibilityParticleSystem.Stop();
        originalTag = entity.tag;
        originalLayer = entity.layer;
        GameHost.RequireCurrent().ReserveTag(deadTag);
        spawnPointManager = FindObjectOfType<SpawnPointManager>();
        weaponManager = GetComponent<WeaponManager>();
        carController = GetComponent<CarController>();
        carPhysicsBody = GetComponent<PhysicsBody>();
        if (EngineAudioSource.IsAlive()) tempVolume = EngineAudioSource.volume;
        if (carRenderer.IsAlive())
        {
            if (MultiMaterial)
            {
                originalMaterials = carRenderer.sharedMaterials;
                burntMaterials = new Material?[originalMaterials.Length];
                Array.Fill(burntMaterials, burntMaterial);
            }
            else originalMaterial = carRenderer.sharedMaterial;
        }
        else Log.Error("Car renderer not assigned on " + entity.name);
        if (burntMaterial is null) Log.Error("Burnt material not assigned on " + entity.name);
        tireRenderers.Clear();
        foreach (var tire in tires)
            if (tire.IsAlive()) tire.GetComponentsInChildren(true, tireRenderers);
    }

    protected override void Update()
    {
        if (!isDead && Input.GetKeyDown(KeyCode.N)) BlastAndRespawn(null);
    }

    /// <summary>Wrecks the car, crediting <paramref name="killer"/> (none, or the car itself, credits nobody).</summary>
    public void BlastAndRespawn(Entity? killer)
    {
        var board = ScoreBoard.Instance;
        if (killer.IsAlive() && killer != entity && board.IsAlive())
        {
            board.AwardPoint(killer);
            if (!Enemy) board.SetKilledBy(killer);
        }

        SetDeadTagAndLayer();

        if (BlastAudioSource.IsAlive() && BlastAudioClip is not null)
        {
            BlastAudioSource.pitch = blastVariation.Pitch(0.05f);
            BlastAudioSource.PlayOneShot(SoundVariants.Vary(BlastAudioClip), blastVariation.Level(0.1f));
        }

        if (weaponManager.IsAlive()) weaponManager.isDead = true;
        if (EngineAudioSource.IsAlive()) EngineAudioSource.volume = 0f;
        isDead = true;
        if (carController.IsAlive()) carController.enabled = false;

        Blast();

        if (carRenderer.IsAlive())
        {
            if (MultiMaterial && burntMaterials is not null) carRenderer.sharedMaterials = burntMaterials;
            else carRenderer.sharedMaterial = burntMaterial;
        }
        SetTiresVisible(false);

        if (weaponManager.IsAlive()) weaponManager.CeaseFire();

        // A second wreck (the kill volume during protection) starts the cycle again from now.
        StopRoutine(nameof(Protection));
        if (InvisibilityParticleSystem.IsAlive()) InvisibilityParticleSystem.Stop();
        StopRoutine(nameof(RespawnAfterDelay));
        StartSteps(nameof(RespawnAfterDelay), respawnSteps);
    }

    private void SetDeadTagAndLayer()
    {
        entity.tag = deadTag;
        int layer = LayerMask.NameToLayer(deadLayer);
        if (layer >= 0) entity.layer = layer;
        else Log.Warning("Layer \"" + deadLayer + "\" is not defined; " + entity.name + " keeps its layer");
    }

    private void Blast()
    {
        if (SmokeParticleSystem.IsAlive()) { SmokeParticleSystem.entity.SetActive(true); SmokeParticleSystem.Play(); }
        if (FireParticleSystem.IsAlive()) { FireParticleSystem.entity.SetActive(true); FireParticleSystem.Play(); }
        if (SkidEffects.IsAlive()) SkidEffects.SetActive(false);

        var body = carPhysicsBody;
        if (!body.IsAlive()) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        float massScale = body.mass / 1000f;
        var centre = transform.position + Mathx.Down + Random.insideUnitSphere * 0.5f;
        body.AddExplosionForce(upwardForce * 0.8f * massScale, centre, 5f, 2.5f, ForceMode.Impulse);
        float x = Random.Range(-randomTorque, randomTorque);
        float y = Random.Range(-randomTorque, randomTorque);
        float z = Random.Range(-randomTorque, randomTorque);
        body.AddTorque(new Vector3(x * 0.3f, y * 0.1f, z * 0.3f) * massScale, ForceMode.Impulse);
    }

    private void SetTiresVisible(bool visible)
    {
        for (int i = 0; i < tireRenderers.Count; i++)
            if (tireRenderers[i].IsAlive()) tireRenderers[i].enabled = visible;
    }

    // The player sees "3", "2", "1" a second apart before coming back; a computer car just waits.
    private bool RespawnAfterDelay(StepRoutine run)
    {
        if (run.stage == 0) run.count = !Enemy && countdownText.IsAlive() ? 1 : 0;
        if (run.count == 0)
        {
            if (run.stage == 0)
            {
                run.Wait(respawnWait);
                return true;
            }
            Respawn();
            var board = ScoreBoard.Instance;
            if (!Enemy && board.IsAlive()) board.HideKilledBy();
            return false;
        }
        switch (run.stage)
        {
            case 0: break;
            case 1: ShowCountdown("3"); break;
            case 2: ShowCountdown("2"); break;
            case 3: ShowCountdown("1"); break;
            default:
                if (countdownText.IsAlive()) countdownText.entity.SetActive(false);
                Respawn();
                var board = ScoreBoard.Instance;
                if (board.IsAlive()) board.HideKilledBy();
                return false;
        }
        run.Wait(oneSecond);
        return true;
    }

    private void ShowCountdown(string value)
    {
        if (!countdownText.IsAlive()) return;
        countdownText.entity.SetActive(true);
        countdownText.text = value;
    }

    private void Respawn()
    {
        var gm = GameManager.Instance;
        bool over = gm.IsAlive() && gm.GameOver;
        var driver = GetComponent<IWeaponBehaviours>();
        if (!over && driver is not null) driver.enabled = true;

        var body = carPhysicsBody;
        if (body.IsAlive())
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        if (!spawnPointManager.IsAlive()) spawnPointManager = FindObjectOfType<SpawnPointManager>(true);
        if (spawnPointManager.IsAlive())
        {
            var point = spawnPointManager.GetSafeSpawnPoint();
            if (point.IsAlive())
            {
                if (body.IsAlive())
                {
                    body.MovePosition(point.position);
                    body.MoveRotation(point.rotation);
                }
                else transform.SetPositionAndRotation(point.position, point.rotation);
            }
        }
        else Log.Error("No SpawnPointManager in the scene; " + entity.name + " respawns where it lies");

        if (carController.IsAlive()) carController.ResetSkidEffects();
        if (SmokeParticleSystem.IsAlive()) SmokeParticleSystem.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        if (FireParticleSystem.IsAlive()) FireParticleSystem.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        if (SkidEffects.IsAlive()) SkidEffects.SetActive(true);
        if (carRenderer.IsAlive())
        {
            if (MultiMaterial && originalMaterials is not null) carRenderer.sharedMaterials = originalMaterials;
            else carRenderer.sharedMaterial = originalMaterial;
        }
        SetTiresVisible(true);

        if (carController.IsAlive()) carController.enabled = true;
        if (weaponManager.IsAlive())
        {
            weaponManager.enabled = true;
            weaponManager.isDead = false;
        }
        isDead = false;
        if (EngineAudioSource.IsAlive()) EngineAudioSource.volume = tempVolume;

        CarHealth? health = Enemy ? GetComponent<EnemyHealth>() : GetComponent<PlayerHealth>();
        if (health is not null) health.ResetHealth();
        else Log.Error("No " + (Enemy ? nameof(EnemyHealth) : nameof(PlayerHealth)) + " on " + entity.name + " to reset");

        StartSteps(nameof(Protection), protectionSteps);
    }

    private bool Protection(StepRoutine run)
    {
        if (run.stage == 0)
        {
            SetDeadTagAndLayer();
            if (InvisibilityParticleSystem.IsAlive())
            {
                InvisibilityParticleSystem.entity.SetActive(true);
                InvisibilityParticleSystem.Play();
            }
            run.Wait(protectionWait);
            return true;
        }
        if (InvisibilityParticleSystem.IsAlive()) InvisibilityParticleSystem.Stop();
        entity.tag = originalTag;
        entity.layer = originalLayer;
        // Switching the colliders off and on makes the physics layer take the restored layer afresh,
        // so a car that sat inside another car while protected is pushed apart rather than ignored.
        var box = GetComponent<BoxCollider>();
        if (box is not null) { box.enabled = false; box.enabled = true; }
        var mesh = GetComponent<MeshCollider>();
        if (mesh is not null) { mesh.enabled = false; mesh.enabled = true; }
        return false;
    }
}
