using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Input;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The mine layer on a car: while armed its indication light double-flashes (or stays lit, with
/// reduced flashing); a quick tap (or the computer's <see cref="AiDeploy"/>) drops three mines
/// behind the car half a second apart, and then the weapon is spent. Laid mines stay until another
/// car sets them off or the layer ceases fire (wrecked, or the match is over), which takes every one
/// of them back.
/// </summary>
public class Mine : Component, WeaponManager.IWeapon, IComputerMines
{
    public const int MinesPerDeploy = 3;
    public const int ExpandBy = 3;

    /// <summary>"Player or nah": taps lay mines, haptics and the drop sound play.</summary>
    public bool isPlayer;
    public Transform? _mineSpawnPoint;
    public EntityTemplate? _mineTemplate;
    public Transform? _minesParent;
    public Entity? _owner;
    public int _poolSize = 6;
    public float _spawnDelay = 0.5f;
    public float _maxTapTime = 0.2f;
    public AudioSource? MinePopAudioSource;
    public AudioClip? MinePopClip;
    public Queue<Entity>? _minePool;
    public List<Entity>? _activeMines;
    public float _touchStartTime;
    public bool _isTouching;
    public bool _isEnabled;
    public bool _deployed;
    public RoutineHandle _deployRoutine;
    public RoutineHandle toggleRoutine;
    public Entity? IndicationLight;
    public bool _isToggleLoopRunning;

    private readonly WaitForSeconds spawnWait = new(0f);
    private readonly WaitForSeconds flashOn = new(0.1f);
    private readonly WaitForSeconds flashGap = new(0.2f);
    private readonly WaitForSeconds flashRest = new(0.5f);
    private int made;
    private int minesDropped;
    private readonly Queue<Entity> growth = new(ExpandBy);
    private readonly Func<StepRoutine, bool> toggleSteps, deploySteps;

    public Mine()
    {
        toggleSteps = ToggleLoop;
        deploySteps = DeployMines;
    }

    /// <summary>Every mine this layer has made.</summary>
    public int MadeCount => made;
    public int PooledCount => _minePool?.Count ?? 0;
    public int LaidCount => _activeMines?.Count ?? 0;

    /// <summary>Mines this pickup still has to lay.</summary>
    public int MinesLeft => _deployed ? Math.Max(0, MinesPerDeploy - minesDropped) : MinesPerDeploy;

    protected override void Awake()
    {
        if (!_mineSpawnPoint.IsAlive()) Log.Error("Mine Spawn Point not found");
        if (!_minesParent.IsAlive()) Log.Error("Mines parent not assigned on " + entity.name + "; idle mines stay in world space");
        if (!_owner.IsAlive()) _owner = entity;
        // Made with the car, not at the first pickup: a match allocates nothing when a box hands this out.
        if (_minePool is null) InitializePool();
    }

    internal void InitializePool()
    {
        // Room for a few growths of the pool, so laying the tenth mine makes no bigger list.
        _minePool = new Queue<Entity>(_poolSize + 4 * ExpandBy);
        _activeMines = new List<Entity>(_poolSize + 4 * ExpandBy);
        for (int i = 0; i < _poolSize; i++) CreateNewMineInPool();
        // The pool's first growth is made now too, held back until the pool grows: a car that has all
        // its mines out lays the next three without building mines in the middle of the match.
        for (int i = 0; i < ExpandBy; i++)
            if (MakeMine() is { } spare) growth.Enqueue(spare);
    }

    internal void CreateNewMineInPool()
    {
        var mine = growth.Count > 0 ? growth.Dequeue() : MakeMine();
        if (mine is null) return;
        _minePool!.Enqueue(mine);
        made++;
    }

    private Entity? MakeMine()
    {
        if (_mineTemplate is null || !_mineSpawnPoint.IsAlive()) return null;
        var copy = _mineTemplate.Instantiate(_mineSpawnPoint.position, _mineSpawnPoint.rotation);
        copy.GetComponent<MineScript>()?.Initialize(this, _owner);
        if (_minesParent.IsAlive())
        {
            copy.transform.SetParent(_minesParent, false);
            copy.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        copy.SetActive(false);
        return copy;
    }

    internal void ExpandPool()
    {
        for (int i = 0; i < ExpandBy; i++) CreateNewMineInPool();
        Log.Info("Mine pool expanded by 3!");
    }

    protected override void OnEnable()
    {
        if (_minePool is null) InitializePool();
        _isEnabled = true;
        _deployed = false;
        if (!toggleRoutine.IsRunning && !_isToggleLoopRunning) toggleRoutine = StartSteps(nameof(ToggleLoop), toggleSteps);
    }

    protected override void OnDisable()
    {
        _isEnabled = false;
        StopDeploying();
        StopCycle();
        if (toggleRoutine.IsValid) StopRoutine(toggleRoutine);
        toggleRoutine = default;
        if (IndicationLight.IsAlive()) IndicationLight.SetActive(false);
    }

    // run.count: where in the double flash the light is (0: about to light up).
    private bool ToggleLoop(StepRoutine run)
    {
        if (run.stage == 0)
        {
            if (_isToggleLoopRunning)
            {
                Log.Warning("ToggleLoop already running, aborting new instance!");
                return false;
            }
            _isToggleLoopRunning = true;
            Log.Info("ToggleLoop started");
        }
        switch (run.count)
        {
            case 1:
                if (IndicationLight.IsAlive()) IndicationLight.SetActive(false);
                run.count = 2;
                run.Wait(flashGap);
                return true;
            case 2:
                if (IndicationLight.IsAlive()) IndicationLight.SetActive(true);
                run.count = 3;
                run.Wait(flashOn);
                return true;
            case 3:
                if (IndicationLight.IsAlive()) IndicationLight.SetActive(false);
                run.count = 0;
                run.Wait(flashRest);
                return true;
        }
        if (!_isToggleLoopRunning) return false;
        if (!IndicationLight.IsAlive())
        {
            Log.Warning("IndicationLight is null in ToggleLoop, stopping!");
            _isToggleLoopRunning = false;
            return false;
        }
        IndicationLight.SetActive(true);
        if (GameSettings.Current.GetBool(GameSetting.ReducedFlashing))
        {
            // Lit and steady: armed all the same, without the double flash.
            run.Wait(flashRest);
            return true;
        }
        run.count = 1;
        run.Wait(flashOn);
        return true;
    }

    internal void StopCycle()
    {
        _isToggleLoopRunning = false;
        if (toggleRoutine.IsValid)
        {
            StopRoutine(toggleRoutine);
            Log.Info("ToggleLoop routine stopped");
        }
        toggleRoutine = default;
        if (!IndicationLight.IsAlive())
        {
            Log.Warning("IndicationLight is null in StopCycle!");
            return;
        }
        IndicationLight.SetActive(false);
        Log.Info("IndicationLight turned off");
    }

    protected override void Update()
    {
        if (_isEnabled) HandleTouchInput();
    }

    private void HandleTouchInput()
    {
        if (TapInput.Tapped(ref _touchStartTime, ref _isTouching, _maxTapTime, ready: !_deployed && isPlayer))
            _deployRoutine = StartSteps(nameof(DeployMines), deploySteps);
    }

    public void AiDeploy()
    {
        if (!_deployed) _deployRoutine = StartSteps(nameof(DeployMines), deploySteps);
    }

    // run.count: mines dropped so far; run.item: the car's weapon manager.
    private bool DeployMines(StepRoutine run)
    {
        if (run.stage == 0)
        {
            StopCycle();
            run.item = GetComponent<WeaponManager>();
            _deployed = true;
            minesDropped = 0;
            spawnWait.seconds = _spawnDelay;
        }
        var manager = run.item as WeaponManager;
        if (run.count < MinesPerDeploy)
        {
            DropMine(manager);
            minesDropped++;
            run.count++;
            run.Wait(spawnWait);
            return true;
        }
        _deployRoutine = default;
        if (manager is not null) manager.ClearWeaponState();
        else Log.Error("WeaponManager not found on car! Couldn’t clear weapon state.");
        enabled = false;
        return false;
    }

    private void DropMine(WeaponManager? manager)
    {
        if (_minePool is null) InitializePool();
        if (_minePool!.Count == 0) ExpandPool();
        if (manager is not null && manager.isDead)
        {
            Log.Info("{0} is dead, skipping mine spawn!", _owner.IsAlive() ? _owner.name : entity.name);
        }
        else if (_minePool.Count > 0 && _mineSpawnPoint.IsAlive())
        {
            var mine = _minePool.Dequeue();
            _activeMines!.Add(mine);
            mine.transform.SetPositionAndRotation(_mineSpawnPoint.position, _mineSpawnPoint.rotation);
            mine.transform.SetParent(null, true);
            mine.SetActive(true);
            CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.Mine));
            if (isPlayer)
            {
                Haptics.PlaySoftImpact();
                if (MinePopAudioSource.IsAlive()) MinePopAudioSource.PlayOneShot(MinePopClip);
            }
        }
    }

    private void StopDeploying()
    {
        if (_deployRoutine.IsValid) StopRoutine(_deployRoutine);
        _deployRoutine = default;
    }

    /// <summary>Stops blinking and laying and takes back every laid mine.</summary>
    public void CeaseFire()
    {
        StopCycle();
        _isEnabled = false;
        _deployed = false;
        StopDeploying();
        if (_activeMines is null) return;
        for (int i = _activeMines.Count - 1; i >= 0; i--)
            if (i < _activeMines.Count) ReturnMineToPool(_activeMines[i]);
    }

    public void ReturnMineToPool(Entity? mine)
    {
        if (!mine.IsAlive()) return;
        var script = mine.GetComponent<MineScript>();
        if (script is not null) script._isActive = false;
        if (_minesParent.IsAlive())
        {
            mine.transform.SetParent(_minesParent, false);
            mine.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        mine.SetActive(false);
        if (_activeMines is not null && _activeMines.Remove(mine)) _minePool?.Enqueue(mine);
    }
}
