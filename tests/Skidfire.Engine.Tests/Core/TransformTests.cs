/*
 * Checks poses, child look-ups, sibling order and turning on small entity trees, each in its own
 * TestHost. All but the spinner test load an empty scene and build entities afterwards, reading
 * results without stepping a frame. The spinner test builds its tree inside the load callback and
 * then steps the clock, because its turning happens in Update.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPoseFollowsRotatedScaledParentBothWays()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        var parent = new Entity("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathx.Euler(0, 90, 0);     // forward now points to +x (right)
        parent.localScale = new Vector3(2, 2, 2);
        var child = new Entity("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Mathx.Right, parent.forward);
        Near(Mathx.Back, parent.right);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // Directions take the parent's rotation but not its scale, so the result has length 1 and
        // not 2.
        Near(Mathx.Right, parent.TransformDirection(Mathx.Forward));
        Near(Mathx.Forward, parent.InverseTransformDirection(Mathx.Right));

        // Keeping the world pose without a parent means the child's own scale must take over the
        // parent's factor of 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
    }

    [Fact]
    public void FindWalksAPathOfDirectChildrenWithoutAllocating()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        var car = new Entity("Car").transform;
        var guns = new Entity("Guns", car).transform;
        var left = new Entity("Left", guns).transform;
        new Entity("Right", guns);
        new Entity("Deep", left);

        Assert.Same(left, car.Find("Guns/Left"));
        Assert.Same(guns, car.Find("Guns"));
        Assert.Equal("Deep", car.Find("Guns/Left/Deep")!.name);
        Assert.Null(car.Find("Left"));          // not a direct child
        Assert.Null(car.Find("Guns/Middle"));
        // A trailing slash asks for a child with an empty name, which does not exist here.
        Assert.Null(car.Find("Guns/"));
        // The whole name must match; a prefix of "Guns" is not enough.
        Assert.Null(car.Find("Gun"));

        // The same path was looked up above, so the cost of a first call falls before the
        // measurement. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = car.Find("Guns/Left/Deep");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTargetAndSiblingOrderMoves()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        var eye = new Entity("eye").transform;
        eye.position = new Vector3(0, 5, -10);
        eye.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), eye.forward);
        Assert.True(eye.up.Y > 0);

        var root = new Entity("root").transform;
        var a = new Entity("a", root).transform;
        var b = new Entity("b", root).transform;
        // Moving b to the front pushes a from index 0 to 1.
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal(1, a.GetSiblingIndex());
    }

    [Fact]
    public void NonFinitePositionsAreRefusedWithAWarning()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        var e = new Entity("crate").transform;
        e.position = new Vector3(1, 2, 3);
        // One NaN component rejects the whole assignment, so y and z keep their old values as
        // well.
        e.position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), e.position);
        Assert.Contains(t.Log.Messages(LogLevel.Warning), m => m.Contains("crate"));
    }

    /// <summary>Turns its entity about up at a steady rate of game time, in the space it is told.</summary>
    private sealed class Spinner : Component
    {
        public Space space;
        /// <summary>
        /// Scaling by the frame time makes the turn depend on elapsed time: 90° a second is 1.5° in
        /// a frame of 1/60 s.
        /// </summary>
        protected override void Update() => transform.Rotate(Mathx.Up, 90f * Time.deltaTime, space);
    }

    [Fact]
    public void TurningByGameTimeAboutWorldUpIgnoresATiltedParentAndSelfUpFollowsIt()
    {
        using var t = new TestHost();
        Transform world = null!, self = null!;
        t.Load(_ =>
        {
            var tilted = new Entity("tilted").transform;
            // The tilt lays the children's own up along world -x but leaves their forward at +z,
            // so the two spinners start alike and part as they turn.
            tilted.rotation = Mathx.Euler(0f, 0f, 90f);
            world = new Entity("world", tilted).AddComponent<Spinner>(s => s.space = Space.World).transform;
            self = new Entity("self", tilted).AddComponent<Spinner>(s => s.space = Space.Self).transform;
        });
        // Must be read before stepping, as the expected direction is built from it.
        var startForward = self.forward;
        // The tolerance of 0.05 in the checks below is nearly 3°, enough for a turn that is one
        // frame short or over.
        t.Step(60);   // one second: a quarter turn

        // About world up, forward sweeps the horizontal plane to the right.
        Near(Mathx.Right, world.forward, 0.05f);
        // About its own up (the parent's tilt laid it along world x), forward turns about that axis instead.
        Near(Vector3.Normalize(Vector3.Cross(self.up, startForward)), self.forward, 0.05f);
        // A quarter turn about world x carries forward from z to vertical, whereas the world
        // spinner stays level.
        Assert.True(MathF.Abs(self.forward.Y) > 0.9f, $"self forward {self.forward}");
    }
}
