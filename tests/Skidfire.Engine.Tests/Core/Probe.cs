using System.Collections;
using Skidfire.Engine.Physics;

namespace Skidfire.Engine.Tests.Core;

/// <summary>Records every handler call into a shared journal as "name.Handler".</summary>
internal class Probe : Component
{
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add(label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");

    public int ticks;

    public IEnumerator Ticker()
    {
        while (true) { ticks++; yield return null; }
    }

    public int calls;
    public void Ping() => calls++;
}
