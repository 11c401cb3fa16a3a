using System.Numerics;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (TestHost, TrailRenderer) Skid()
    {
        var t = new TestHost();
        TrailRenderer trail = null!;
        t.Load(_ => trail = new Entity("Wheel").AddComponent<TrailRenderer>(x => { x.time = 1f; x.minVertexDistance = 0.5f; }));
        return (t, trail);
    }

    [Fact]
    public void PointsAreLeftByDistanceAndExpireAfterTheirLifetime()
    {
        var (t, trail) = Skid();
        using var _ = t;
        for (int i = 0; i < 30; i++)
        {
            trail.transform.position = new Vector3(0, 0, i * 0.25f); // 15 units/s at 60 fps
            t.Step();
        }
        // one point per 0.5 units: 0, 0.5, ... 7.0
        Assert.Equal(15, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 7f), trail.GetPosition(14));
        Assert.True(trail.points[0].startsSegment);

        t.Host.RunFor(0.6f); // standing still: points left before t = 0.1 s age out, none are added
        Assert.Equal(12, trail.positionCount);
        Assert.True(trail.NormalizedAge(trail.points[0]) > 0.9f);
        t.Host.RunFor(1f);
        // Everything it left has gone; a trail standing still keeps one point where it stands.
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 7.25f), trail.GetPosition(0));
        Assert.True(trail.points[0].startsSegment);
        trail.emitting = false;
        t.Host.RunFor(1.1f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void APauseInEmissionLeavesAGapAndClearEmptiesTheTrail()
    {
        var (t, trail) = Skid();
        using var _ = t;
        trail.time = 10f;
        trail.startWidth = 0.4f; trail.endWidth = 0f;
        for (int i = 0; i < 4; i++) { trail.transform.position = new Vector3(i, 0, 0); t.Step(); }
        trail.emitting = false;
        for (int i = 4; i < 8; i++) { trail.transform.position = new Vector3(i, 0, 0); t.Step(); }
        trail.emitting = true;
        for (int i = 8; i < 10; i++) { trail.transform.position = new Vector3(i, 0, 0); t.Step(); }

        var pts = trail.points;
        Assert.Equal(6, pts.Length);
        Assert.Equal(new Vector3(8, 0, 0), pts[4].position);
        Assert.True(pts[4].startsSegment);
        Assert.False(pts[5].startsSegment);
        Assert.False(pts[1].startsSegment);
        Assert.InRange(trail.WidthAt(pts[5]), 0.39f, 0.4f);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        t.Step();
        Assert.True(trail.points[0].startsSegment);
    }
}
