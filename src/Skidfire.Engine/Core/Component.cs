using System.Collections;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;

namespace Skidfire.Engine;

/// <summary>
/// Behaviour attached to an entity. The engine calls, in order: <see cref="Awake"/> once when the
/// component exists on an active entity (even when the component is disabled), <see cref="OnEnable"/>
/// when it becomes enabled and active, <see cref="Start"/> once before its first <see cref="Update"/>
/// or <see cref="FixedUpdate"/>, then per frame <see cref="Update"/> and <see cref="LateUpdate"/> and per
/// physics step <see cref="FixedUpdate"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// Disabling stops the per-frame calls only: routines, delayed calls and contact handlers go on.
/// Deactivating the entity also stops the component's routines.
/// </summary>
public abstract class Component : SceneObject
{
    private bool enabledField = true;
    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    internal bool live;           // OnEnable ran and OnDisable has not yet
    internal HandlerMask handlers;
    internal List<Routine>? routines;

    public Entity entity { get; internal set; } = null!;
    public Transform transform => entity.transform;
    public override string name { get => entity.name; set => entity.name = value; }
    public string tag { get => entity.tag; set => entity.tag = value; }
    public bool CompareTag(string t) => entity.tag == t;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value || destroyed) return;
            enabledField = value;
            entity.host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledField && !destroyed && entity.activeInHierarchy;

    // ---- handlers ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // The engine calls handlers through these, so overrides are plain `protected override` everywhere.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- look-ups on the entity ----
    public T? GetComponent<T>() where T : class => entity.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => entity.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => entity.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => entity.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => entity.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>
    /// Runs an iterator as a routine: its first part runs now, the rest after each wait it yields.
    /// Returns no handle (and logs an error) when the entity is inactive.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => entity.host.Routines.Start(this, routine, null);

    /// <summary>
    /// Runs an iterator as a routine under <paramref name="name"/>, which <see cref="StopRoutine(string)"/>
    /// and the routine's log lines use. One body can run under several names (one per job it does),
    /// and a renamed method does not silently change the name its callers stop.
    /// </summary>
    public RoutineHandle StartRoutine(string name, IEnumerator body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return entity.host.Routines.Start(this, body, name);
    }

    /// <summary>
    /// Runs a step method as a routine under <paramref name="name"/> (see <see cref="StepRoutine"/>):
    /// nothing is made per start. Keep the delegate in a field made with the component, or each start
    /// makes a new one.
    /// </summary>
    public RoutineHandle StartSteps(string name, Func<StepRoutine, bool> steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(steps);
        return entity.host.Routines.Start(this, steps, name);
    }

    /// <summary>Starts the iterator method of that name (no parameters, or one).</summary>
    public RoutineHandle StartRoutine(string methodName, object? argument = null)
    {
        var e = MethodCache.CreateRoutine(this, methodName, argument);
        if (e is null)
        {
            Log.Error("{0} has no routine named \"{1}\"", GetType().Name, methodName);
            return default;
        }
        return entity.host.Routines.Start(this, e, methodName);
    }

    /// <summary>Room for this many of the component's routines at once, for one that starts many over a match.</summary>
    public void ReserveRoutines(int count) => entity.host.Routines.Reserve(this, count);

    public void StopRoutine(RoutineHandle handle) => entity.host.Routines.Stop(handle);

    /// <summary>Stops every running instance of the named routine on this component.</summary>
    public void StopRoutine(string routineName) => entity.host.Routines.StopByName(this, routineName);

    public void StopAllRoutines() => entity.host.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method of that name after a delay in game time.</summary>
    public void Invoke(string methodName, float delay) => entity.host.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => entity.host.Invokes.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Finds the method for a later <see cref="Invoke"/> now (when the scene loads), not at the call.</summary>
    public void PrepareInvoke(string methodName) => entity.host.Invokes.Prepare(this, methodName);

    public void CancelInvoke() => entity.host.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => entity.host.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => entity.host.Invokes.IsPending(this, null);
    public bool IsInvoking(string methodName) => entity.host.Invokes.IsPending(this, methodName);

    internal void MarkDestroyed()
    {
        destroyed = true;
        entity?.ComponentDestroyed(this);
    }

    public override string ToString() => $"{GetType().Name}({(entity is null ? "?" : entity.name)})";
}
