/*
 * Pins down when the host calls component handlers and what disabling, deactivating, destroying
 * and throwing do to them. Scenes are built in the callback given to t.Load, their components wake
 * when the scene activates, and t.Step then runs whole frames. Probe records the calls, while the
 * small private components act or report from inside a handler. The last two tests cover look-ups
 * by type and tag, which depend on the same active states and scene order.
 */
using Skidfire.Engine.Tests.Core;

namespace Skidfire.Engine.Tests.Hosting;

public class LifecycleTests
{
    [Fact]
    public void SceneLoadRunsEveryAwakeBeforeAnyStartAndStartBeforeFirstUpdates()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Load(_ =>
        {
            // The shared journal has to be set in this callback, because Awake already writes to
            // it.
            new Entity("a").AddComponent<Probe>(p => { p.journal = journal; p.label = "a"; });
            // Only the component is disabled, not its entity. So b still gets Awake but no
            // OnEnable or Start, and its child c is unaffected.
            var b = new Entity("b").AddComponent<Probe>(p => { p.journal = journal; p.label = "b"; p.enabled = false; });
            new Entity("c", b.transform).AddComponent<Probe>(p => { p.journal = journal; p.label = "c"; });
        });

        // Creation steps run at activation, the disabled one included; no start step yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "c.Awake", "c.OnEnable" }, journal);

        t.Step(2); // 2/60 s: the second frame holds the first physics step
        int lastAwake = journal.FindLastIndex(s => s.EndsWith(".Awake"));
        int firstStart = journal.FindIndex(s => s.EndsWith(".Start"));
        Assert.True(lastAwake < firstStart);
        foreach (var label in new[] { "a", "c" })
        {
            int start = journal.IndexOf(label + ".Start");
            // IndexOf gives -1 for a missing entry, so this also fails if Update was not called at
            // all.
            Assert.True(start < journal.IndexOf(label + ".Update"));
            Assert.True(start < journal.IndexOf(label + ".FixedUpdate"));
        }
        Assert.DoesNotContain("b.Start", journal);
        Assert.DoesNotContain("b.Update", journal);
    }

    [Fact]
    public void ConfigureRunsBeforeAwakeAndTemplatesActivateFinished()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        string? seenInAwake = null;
        // The builder runs when the template is instantiated, and waking waits until it has
        // finished, so Awake sees the configured value and not "default".
        var template = new EntityTemplate("Crate", e =>
        {
            e.AddComponent<Configured>(c => { c.value = "set by builder"; c.onAwake = v => seenInAwake = v; });
            new Entity("Lid", e.transform);
        });
        var crate = template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("set by builder", seenInAwake);
        Assert.True(crate.activeInHierarchy);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), crate.transform.position);
        Assert.NotNull(crate.transform.Find("Lid"));
    }

    private sealed class Configured : Component
    {
        public string value = "default";
        public Action<string>? onAwake;
        protected override void Awake() => onAwake?.Invoke(value);
    }

    [Fact]
    public void DisabledComponentKeepsRoutinesAndDelayedCallsButDeactivationStopsRoutines()
    {
        using var t = new TestHost();
        Probe probe = null!;
        t.Load(_ => probe = new Entity("p").AddComponent<Probe>());
        t.Step();
        probe.StartRoutine(probe.Ticker());
        // The delay of 0.1 s is about six frames, well inside the ten stepped below, so the call
        // falls due while the component is disabled.
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.enabled = false;
        // The ending matches Update, FixedUpdate and LateUpdate alike, so one count covers the
        // three.
        int updatesBefore = probe.journal.Count(s => s.EndsWith("Update"));
        t.Step(10);
        Assert.Equal(11, probe.ticks); // the first part runs at once, then once a frame
        Assert.Equal(1, probe.calls);
        Assert.Equal(updatesBefore, probe.journal.Count(s => s.EndsWith("Update")));

        // Deactivating the entity goes further than disabling the component: it ends the routine.
        probe.entity.SetActive(false);
        int ticks = probe.ticks;
        t.Step(5);
        Assert.Equal(ticks, probe.ticks);
        probe.entity.SetActive(true);
        t.Step(5);
        Assert.Equal(ticks, probe.ticks); // stopped for good, not paused
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var t = new TestHost();
        Probe parent = null!, child = null!;
        t.Load(_ =>
        {
            parent = new Entity("parent").AddComponent<Probe>(p => p.label = "parent");
            // Reads the parent's journal, so the parent must be made first. One list then holds
            // the calls of both.
            child = new Entity("child", parent.transform).AddComponent<Probe>(p => { p.label = "child"; p.journal = parent.journal; });
        });
        t.Step();
        bool aliveDuringFrame = false;
        // The killer sits on the entity it destroys, so its own Update is still running when it
        // asks whether the victim is alive.
        parent.entity.AddComponent<Killer>(k => { k.victim = parent.entity; k.report = a => aliveDuringFrame = a; });
        t.Step(2);
        Assert.True(aliveDuringFrame);
        Assert.False(parent.entity.IsAlive());
        // The child was not named in the Destroy call; it goes with its parent.
        Assert.False(child.IsAlive());
        // IsAlive accepts null and answers false, so callers need no null check of their own.
        Assert.False(((Component?)null).IsAlive());
        Assert.Contains("child.OnDisable", parent.journal);
        Assert.True(parent.journal.IndexOf("parent.OnDisable") < parent.journal.IndexOf("parent.OnDestroy"));
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
    }

    private sealed class Killer : Component
    {
        public Entity victim = null!;
        public Action<bool> report = _ => { };
        /// <summary>
        /// Destroy only marks the victim. The question straight after it in the same handler
        /// therefore still gets true.
        /// </summary>
        protected override void Update()
        {
            Destroy(victim);
            report(victim.IsAlive());
        }
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWithItsNamesAndTheFrameGoesOn()
    {
        using var t = new TestHost();
        Probe probe = null!;
        t.Load(_ =>
        {
            new Entity("Bomb").AddComponent<Thrower>();
            probe = new Entity("p").AddComponent<Probe>();
        });
        t.Step(3);
        // The log entry must name the component type, the handler and the entity, so that the
        // failing object can be found.
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("Thrower.Update") && m.Contains("\"Bomb\""));
        // The label is empty, so entries read ".Update". Three in three frames show that the
        // exception cost the other component no call.
        Assert.Equal(3, probe.journal.Count(s => s == ".Update"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void LookUpsByTypeAndTagSeeInactiveOnlyWhenAsked()
    {
        using var t = new TestHost();
        t.Load(_ =>
        {
            var on = new Entity("on") { tag = "Enemy" };
            on.AddComponent<Probe>();
            var off = new Entity("off") { tag = "Enemy" };
            off.AddComponent<Probe>();
            // Deactivates the entity and not the component, which hides it from look-ups by type
            // and by tag.
            off.SetActive(false);
        });
        Assert.Single(SceneObject.FindObjectsOfType<Probe>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.Single(SceneObject.FindEntitiesWithTag("Enemy"));
        Assert.Equal(2, SceneObject.FindEntitiesWithTag("Enemy", includeInactive: true).Count);
        Assert.Equal("on", SceneObject.FindWithTag("Enemy")!.name);
    }

    [Fact]
    public void TagLookUpsKeepTheSceneOrderAsTagsSiblingsAndEntitiesChange()
    {
        using var t = new TestHost();
        Entity a1 = null!, a21 = null!, b1 = null!, c = null!;
        // The expected order is depth first: each entity before its children, siblings by index,
        // roots as created.
        t.Load(_ =>
        {
            var a = new Entity("A") { tag = "X" };
            a1 = new Entity("a1", a.transform) { tag = "X" };
            var a2 = new Entity("a2", a.transform);
            a21 = new Entity("a21", a2.transform) { tag = "X" };
            var b = new Entity("B");
            b1 = new Entity("b1", b.transform) { tag = "X" };
            c = new Entity("C") { tag = "X" };
            c.SetActive(false);
            var kept = new Entity("K") { tag = "X" };
            // A kept entity is listed after those of the scene.
            SceneObject.DontDestroyOnLoad(kept);
        });
        string Names(bool inactive = false) => string.Join(",", SceneObject.FindEntitiesWithTag("X", inactive).Select(e => e.name));
        Assert.Equal("A,a1,a21,b1,K", Names());
        Assert.Equal("A,a1,a21,b1,C,K", Names(inactive: true));

        // The parent carries no tag itself, yet moving it must reorder the tagged child below it.
        a21.transform.parent!.SetAsFirstSibling(); // a2 before a1 now
        a1.tag = "Y";
        c.SetActive(true);
        Assert.Equal("A,a21,b1,C,K", Names());
        Assert.Equal("a1", SceneObject.FindWithTag("Y")!.name);

        // Removal waits for the end of the frame, so the step below is needed before b1 drops out
        // of the list.
        SceneObject.Destroy(b1);
        // Regaining the tag puts a1 back at its place in the tree, after a21, and not at the end
        // of the list.
        a1.tag = "X";
        t.Step();
        Assert.Equal("A,a21,a1,C,K", Names());
        Assert.Null(SceneObject.FindWithTag("Y"));
    }
}
