using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Match;

using Random = Skidfire.Engine.Random;

namespace Skidfire.Game.Weapons;

/// <summary>
/// Decides which weapon a car holds. Driving through a mystery box takes the box's weapon name, may
/// reroll it, and switches the matching weapon component on; a spent weapon, a wreck or the end of the
/// match clears the state again. A car holds at most one weapon.
/// </summary>
public class WeaponManager : Component
{
    /// <summary>Implemented by every weapon component: stop firing at once.</summary>
    public interface IWeapon
    {
        void CeaseFire();
    }

    private static readonly string[] StrongWeapons = { WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun, WeaponNames.Mine };
    private static readonly string[] PlayerFirstWeapons = { WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun, WeaponNames.Mine, WeaponNames.TargetSystem };

    /// <summary>"Player or nah": the player's car.</summary>
    public bool isPlayer;
    public bool Chance;
    public bool initialWeaponPickup;
    public bool isDead;

    public string? _currentWeapon;
    public Component? activeWeaponBehaviour;
    public IWeapon? activeWeapon;

    public TargetingSystem? targetingSystem;
    public SpikesRotation? spikesRotation;
    public Mine? mine;
    public Minigun? miniGun;
    public Cannon? cannon;
    public Missile? missile;

    public readonly Dictionary<string, Action> methodMap = new(StringComparer.Ordinal);
    public readonly Dictionary<Entity, Mystery_Box> mysteryBoxCache = new(16, ReferenceEqualityComparer.Instance);

    private bool ready;
    private bool clearing;

    protected override void Start() => EnsureReady();

    // Contacts can arrive before Start (a car spawned on a box), so the tables are built on first need.
    private void EnsureReady()
    {
        if (ready) return;
        ready = true;
        methodMap[WeaponNames.TargetSystem] = TargetSystemActivate;
        methodMap[WeaponNames.Spikes] = SpikesActivate;
        methodMap[WeaponNames.Mine] = MineActivate;
        methodMap[WeaponNames.MiniGun] = MiniGunActivate;
        methodMap[WeaponNames.Cannon] = CannonActivate;
        methodMap[WeaponNames.Missile] = MissileActivate;

        targetingSystem = GetComponent<TargetingSystem>();
        spikesRotation = GetComponent<SpikesRotation>();
        mine = GetComponent<Mine>();
        miniGun = GetComponent<Minigun>();
        cannon = GetComponent<Cannon>();
        missile = GetComponent<Missile>();
    }

    // The computer car's driver (none on the player's car): told of each weapon, switched off at cease-fire.
    private IWeaponBehaviours? Driver => GetComponent<IWeaponBehaviours>();

    // ---- pickup ----

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.GameOver) return;
        if (!other.IsAlive()) return;
        var box = other.entity;
        if (!box.CompareTag(GameTags.MysteryBox)) return;
        if (isDead) return;
        if (_currentWeapon is not null) return;
        // A box whose trigger is already off has been taken this step (several of the car's colliders
        // can report the same box); it is away and offers nothing.
        if (!box.activeInHierarchy || !other.enabled) return;
        EnsureReady();
        if (IsAnyWeaponActive())
        {
            Log.Warning("Skipping new weapon—another is active!");
            return;
        }
        if (!mysteryBoxCache.TryGetValue(box, out var mysteryBox) || !mysteryBox.IsAlive())
        {
            mysteryBox = box.GetComponent<Mystery_Box>();
            if (mysteryBox is null)
            {
                Log.Warning("No Mystery_Box component found on " + box.name);
                return;
            }
            mysteryBoxCache[box] = mysteryBox;
        }
        if (isPlayer) Haptics.PlayLightImpact();

        _currentWeapon = Reroll(mysteryBox.FetchWeapon());
        CallFunction(_currentWeapon);
    }

    /// <summary>
    /// The first pickup is never the spike ball; with <see cref="Chance"/> later spike balls, and a
    /// computer car's homing missiles, survive only a lucky roll.
    /// </summary>
    internal string Reroll(string weapon)
    {
        string who = isPlayer ? "Player" : "AI";
        if (!initialWeaponPickup)
        {
            if (weapon == WeaponNames.Spikes)
            {
                var first = isPlayer ? PlayerFirstWeapons : StrongWeapons;
                weapon = first[Random.Range(0, first.Length)];
                Log.Warning("{0} rerolled Spikes to {1} (initial pickup)", who, weapon);
            }
            if (weapon != WeaponNames.Spikes)
            {
                initialWeaponPickup = true;
                Log.Info("Initial weapon set: {0}, initialWeaponPickup = true", weapon);
            }
            return weapon;
        }
        if (Chance && (weapon == WeaponNames.Spikes || (!isPlayer && weapon == WeaponNames.TargetSystem)))
        {
            if (Random.Range(0f, 1f) < 0.3f)
            {
                Log.Warning("{0} kept {1} (lucky roll!)", who, weapon);
            }
            else
            {
                weapon = StrongWeapons[Random.Range(0, StrongWeapons.Length)];
                Log.Warning("{0} rerolled {1} from OP weapon", who, weapon);
            }
        }
        return weapon;
    }

    public void CallFunction(string functionName)
    {
        EnsureReady();
        if (functionName is not null && methodMap.TryGetValue(functionName, out var activate)) activate();
        else Log.Error("Function '" + functionName + "' not found!");
    }

    // ---- activation ----

    // Made with the type, not at each weapon's first pickup (a lambda is made on its first use, in a match).
    private static readonly Action<IWeaponBehaviours> OnHoming = d => d.ActivateHomingMissileBehaviour();
    private static readonly Action<IWeaponBehaviours> OnSpikes = d => d.ActivateSpikesBehaviour();
    private static readonly Action<IWeaponBehaviours> OnMine = d => d.ActivateMineBehaviour();
    private static readonly Action<IWeaponBehaviours> OnCannon = d => d.ActivateCannonBehaviour();
    private static readonly Action<IWeaponBehaviours> OnMiniGun = d => d.ActivateMiniGunBehaviour();
    private static readonly Action<IWeaponBehaviours> OnMissile = d => d.ActivateMissileBehaviour();

    public void TargetSystemActivate() => Activate(WeaponKind.TargetSystem, targetingSystem, nameof(TargetingSystem), "HomingMissile",
        OnHoming, "HomingMissile Behaviour activated", null);

    public void SpikesActivate() => Activate(WeaponKind.Spikes, spikesRotation, nameof(SpikesRotation), "Spikes",
        OnSpikes, "Spikes Behaviour activated", null);

    public void MineActivate() => Activate(WeaponKind.Mine, mine, nameof(Mine), "Mine",
        OnMine, "Mine Behaviour activated", null);

    public void CannonActivate() => Activate(WeaponKind.Cannon, cannon, nameof(Cannon), "Cannon",
        OnCannon, "Cannon Behaviour activated", "CannonActivated");

    public void MiniGunActivate() => Activate(WeaponKind.MiniGun, miniGun, nameof(Minigun), "MiniGun",
        OnMiniGun, "MiniGun Behaviour activated", "MiniGunActivated");

    public void MissileActivate() => Activate(WeaponKind.Missile, missile, nameof(Missile), "Missile",
        OnMissile, "Missile Behaviour activated", "MissileActivated");

    private void Activate(WeaponKind kind, Component? weapon, string typeName, string logName, Action<IWeaponBehaviours> behaviour,
        string behaviourLog, string? activatedLog)
    {
        if (!weapon.IsAlive())
        {
            // Every car template carries all six; a car built without one would otherwise hold a name
            // it cannot use and refuse every later box, so it drops the pick and keeps driving.
            Log.Error("{0} has no {1} component; weapon {2} dropped", entity.name, typeName, _currentWeapon ?? logName);
            _currentWeapon = null;
            return;
        }
        activeWeaponBehaviour = weapon;
        activeWeapon = weapon as IWeapon;
        weapon.enabled = true;
        Log.Warning(logName);
        var driver = Driver;
        if (driver is not null)
        {
            behaviour(driver);
            Log.Warning(behaviourLog);
        }
        if (activatedLog is not null) Log.Warning(activatedLog);
        CombatEvents.Current.Raise(new WeaponTaken(entity, kind));
    }

    /// <summary>What the car's weapon slot shows now; read as often as needed, it allocates nothing.</summary>
    public WeaponStatus Status
    {
        get
        {
            var kind = WeaponNames.KindOf(_currentWeapon);
            switch (kind)
            {
                case WeaponKind.Cannon:
                    if (cannon.IsAlive() && cannon.IsFiring) return new(kind, WeaponPhase.Running, null, 0f, cannon.VolleysLeft);
                    return new(kind, WeaponPhase.Armed, null, 0f, 0);
                case WeaponKind.Missile:
                    return new(kind, WeaponPhase.Armed, null, 0f, 0);
                case WeaponKind.TargetSystem:
                    var target = targetingSystem.IsAlive() && targetingSystem.nearestEnemy.IsAlive() ? targetingSystem.nearestEnemy.entity : null;
                    return new(kind, target is null ? WeaponPhase.Ready : WeaponPhase.Locked, target, 0f, 0);
                case WeaponKind.Mine:
                    return new(kind, WeaponPhase.Armed, null, 0f, mine.IsAlive() ? mine.MinesLeft : 0);
                case WeaponKind.MiniGun:
                    if (!miniGun.IsAlive()) return new(kind, WeaponPhase.Running, null, 0f, 0);
                    return new(kind, WeaponPhase.Running, miniGun.currentTarget.IsAlive() ? miniGun.currentTarget : null, miniGun.SecondsLeft, 0);
                case WeaponKind.Spikes:
                    return new(kind, WeaponPhase.Running, null, spikesRotation.IsAlive() ? spikesRotation.SecondsLeft : 0f, 0);
                default:
                    return WeaponStatus.Empty;
            }
        }
    }

    /// <summary>True when any of the six weapon components is switched on.</summary>
    public bool IsAnyWeaponActive()
    {
        EnsureReady();
        return On(targetingSystem) || On(spikesRotation) || On(mine) || On(miniGun) || On(cannon) || On(missile);
    }

    private static bool On(Component? c) => c.IsAlive() && c.enabled;

    // ---- clearing ----

    public void ClearWeaponState()
    {
        // A weapon switched off here calls back into this method from its own switch-off; the outer
        // call finishes the job.
        if (clearing) return;
        clearing = true;
        try
        {
            _currentWeapon = null;
            var behaviour = activeWeaponBehaviour;
            if (behaviour.IsAlive())
            {
                behaviour.enabled = false;
                activeWeaponBehaviour = null;
            }
            activeWeapon = null;
            Log.Warning("ClearWeaponState");
            var driver = Driver;
            if (driver is not null)
            {
                driver.SetNormalBehaviour();
                Log.Warning("Behaviour set to normal");
            }
        }
        finally { clearing = false; }
    }

    /// <summary>Stops everything the car does with weapons, takes back laid mines and switches the manager off.</summary>
    public void CeaseFire()
    {
        EnsureReady();
        CeaseMines();
        if (activeWeaponBehaviour.IsAlive()) activeWeapon?.CeaseFire();
        _currentWeapon = null;
        if (Driver is { } driver)
        {
            driver.SetNormalBehaviour();
            Log.Warning("Behaviour set to normal");
            driver.enabled = false;
        }
        ClearWeaponState();
        CeaseMines();
        enabled = false;
    }

    // Laid mines and homing missiles in flight outlive the weapon that made them (the weapon is spent
    // at the drop or the launch), so a wreck or the end of the match takes them back whatever the car
    // holds now.
    private void CeaseMines()
    {
        if (mine.IsAlive()) mine.CeaseFire();
        if (targetingSystem.IsAlive()) targetingSystem.CeaseFire();
    }

    public void DeadorNot(bool trueORfalse) => isDead = trueORfalse;
}
