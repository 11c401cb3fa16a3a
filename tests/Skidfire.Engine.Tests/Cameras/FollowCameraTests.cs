using System.Numerics;
using Skidfire.Engine.Cameras;

namespace Skidfire.Engine.Tests.Cameras;

public class FollowCameraTests
{
    private static readonly Vector3 Offset = new(0f, 3f, -7f);

    private static (FollowCamera rig, Transform a, Transform b) Build(TestHost t)
    {
        FollowCamera? rig = null;
        Transform? a = null, b = null;
        t.Load(_ =>
        {
            a = new Entity("A").transform;
            b = new Entity("B").transform;
            b.position = new Vector3(10f, 0f, 0f);
            var cam = new Entity("Camera");
            cam.transform.position = new Vector3(-50f, 20f, -50f);
            rig = cam.AddComponent<FollowCamera>(f => { f.followOffset = Offset; f.lookAtOffset = Vector3.Zero; });
        });
        return (rig!, a!, b!);
    }

    [Fact]
    public void FirstTargetIsAJumpThenANewTargetIsAGlideThatArrives()
    {
        using var t = new TestHost();
        var (rig, a, b) = Build(t);
        rig.SetTarget(a);
        t.Step();
        Assert.Equal(a.position + Offset, rig.transform.position);
        AssertLooksAt(rig, a.position);

        rig.SetTarget(b);
        t.Step();
        var goal = b.position + Offset;
        float remaining = Vector3.Distance(rig.transform.position, goal);
        Assert.InRange(remaining, 0.5f, 9.9f); // moved, but did not cut

        t.Step(180);
        Assert.True(Vector3.Distance(rig.transform.position, goal) < 1e-3f);
        AssertLooksAt(rig, b.position);
    }

    [Fact]
    public void EasingDoesNotDependOnTheFrameRate()
    {
        Vector3 At(float frame)
        {
            using var t = new TestHost(frameSeconds: frame);
            var (rig, a, b) = Build(t);
            rig.SetTarget(a);
            t.Step();
            rig.SetTarget(b);
            t.Step((int)MathF.Round(0.5f / frame));
            return rig.transform.position;
        }
        var slow = At(1f / 30f);
        var fast = At(1f / 120f);
        Assert.True(Vector3.Distance(slow, fast) < 0.05f, $"{slow} vs {fast}");
        // Two time constants cover about 86 % of the 10 units.
        Assert.InRange(fast.X, 8.4f, 8.9f);
    }

    [Fact]
    public void SpinningTargetDoesNotSwingTheCameraAndALostTargetHoldsStill()
    {
        using var t = new TestHost();
        var (rig, a, _) = Build(t);
        rig.SetTarget(a);
        t.Step();
        var held = rig.transform.position;
        a.Rotate(Vector3.UnitY, 135f);
        t.Step(10);
        Assert.True(Vector3.Distance(held, rig.transform.position) < 1e-4f);

        SceneObject.Destroy(a.entity);
        t.Step(10);
        Assert.Equal(held, rig.transform.position);
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }

    private static void AssertLooksAt(FollowCamera rig, Vector3 point)
    {
        var want = Vector3.Normalize(point - rig.transform.position);
        Assert.True(Vector3.Dot(rig.transform.forward, want) > 0.9999f, $"forward {rig.transform.forward}, want {want}");
    }
}
