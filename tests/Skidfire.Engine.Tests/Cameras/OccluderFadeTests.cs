using System.Numerics;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Cameras;

public class OccluderFadeTests
{
    private const int SolidLayer = 8;

    /// <summary>
    /// A camera high behind a target at the origin; a low wall just in front of the camera, and a block
    /// beyond the target. Neither is in the way of the target itself.
    /// </summary>
    private sealed class Yard
    {
        public required OccluderFade fade;
        public required MeshRenderer wall, block;
        public required Transform near, far, behindCamera;
    }

    private static Yard Build(TestHost t)
    {
        Yard? yard = null;
        t.Load(_ =>
        {
            var cam = new Entity("Camera");
            cam.transform.position = new Vector3(0f, 10f, -14f);
            cam.transform.LookAt(Vector3.Zero);
            var target = new Entity("Target").transform;
            var fade = cam.AddComponent<OccluderFade>(f => { f.target = target; f.layerMask = 1 << SolidLayer; });
            yard = new Yard
            {
                fade = fade,
                wall = Solid("Wall", new Vector3(0f, 1.5f, -9.5f), new Vector3(20f, 3f, 1f)),
                block = Solid("Block", new Vector3(0f, 1.5f, 6f), new Vector3(4f, 3f, 1f)),
                near = Point("Near", new Vector3(3f, 0f, -7.5f)),          // just past the wall: the wall hides it
                far = Point("Far", new Vector3(0f, 0f, 9f)),                // past the block, farther than the target
                behindCamera = Point("Behind", new Vector3(0f, 0f, -30f)),  // the wall lies between it and the camera, backwards
            };
        });
        return yard!;
    }

    private static MeshRenderer Solid(string name, Vector3 centre, Vector3 size)
    {
        var e = new Entity(name) { layer = SolidLayer };
        e.transform.position = centre;
        return e.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(size); r.sharedMaterial = new Material(name) { color = Color.white }; });
    }

    private static Transform Point(string name, Vector3 at)
    {
        var e = new Entity(name);
        e.transform.position = at;
        return e.transform;
    }

    private static float Alpha(MeshRenderer r) => r.GetSharedMaterial(0)!.color.a;

    [Fact]
    public void WhatHidesAnotherCarInTheForegroundFadesAndWhatHidesOneFartherAwayDoesNot()
    {
        using var t = new TestHost();
        var yard = Build(t);
        t.Step(30);
        Assert.Equal((1f, 1f), (Alpha(yard.wall), Alpha(yard.block))); // neither hides the target

        yard.fade.alsoInSight.AddRange([yard.far, yard.behindCamera]);
        t.Step(30);
        Assert.Equal((1f, 1f), (Alpha(yard.wall), Alpha(yard.block)));

        yard.fade.alsoInSight.Add(yard.near);
        t.Step(30);
        Assert.Equal(yard.fade.fadedAlpha, Alpha(yard.wall), 0.001f);
        Assert.Equal(1f, Alpha(yard.block));

        // Gone (a wreck taken away): the wall comes back, exactly as authored.
        yard.near.entity.SetActive(false);
        t.Step(30);
        Assert.Equal(1f, Alpha(yard.wall));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }
}
