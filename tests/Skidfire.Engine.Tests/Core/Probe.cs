/*
 * Supplies a component that turns its lifecycle calls, routine steps and delayed calls into a list
 * and counters that tests can assert on.
 */
using System.Collections;
using Skidfire.Engine.Physics;

namespace Skidfire.Engine.Tests.Core;

/// <summary>Records every handler call into a shared journal as "name.Handler".</summary>
internal class Probe : Component
{
    /// <summary>
    /// Tests may put one shared list here to see the order across several probes. Do so in the
    /// AddComponent callback, before Awake writes.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add(label + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");

    public int ticks;

    /// <summary>
    /// Has no end of its own, so ticks stops growing only when the routine is no longer resumed.
    /// </summary>
    public IEnumerator Ticker()
    {
        while (true) { ticks++; yield return null; }
    }

    public int calls;
    public void Ping() => calls++;
}
