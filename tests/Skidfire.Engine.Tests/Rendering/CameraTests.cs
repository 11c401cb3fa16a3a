using System.Numerics;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheFirst()
    {
        using var t = new TestHost();
        Camera plain = null!, tagged = null!;
        t.Load(_ =>
        {
            plain = new Entity("Plain").AddComponent<Camera>();
            var e = new Entity("Main") { tag = "MainCamera" };
            tagged = e.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        plain.entity.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void ScreenPointsFollowTheLeftHandedWorld()
    {
        using var t = new TestHost();
        Camera cam = null!;
        t.Load(_ => cam = new Entity("Cam") { tag = "MainCamera" }.AddComponent<Camera>());
        cam.transform.position = new Vector3(0, 5, -12);
        cam.transform.LookAt(Vector3.Zero);
        RenderWorld.Of(t.Host).SetScreenSize(1280, 720);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.InRange(centre.X, 639.9f, 640.1f);
        Assert.InRange(centre.Y, 359.9f, 360.1f);
        Assert.InRange(centre.Z, 12.9f, 13.1f);
        // +x is to the camera's right, +y up on screen (y grows upwards from the bottom).
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 0)).Y > 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);

        // A ray through a point's pixel passes through the point.
        var p = new Vector3(2, 1, 3);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(p));
        var closest = ray.GetPoint(Vector3.Dot(p - ray.origin, ray.direction));
        Assert.True(Vector3.Distance(p, closest) < 1e-3f);
        Assert.InRange(Vector3.Distance(ray.origin, cam.transform.position), 0.3f, 0.31f);
    }

    [Fact]
    public void RenderSettingsBelongToEachHost()
    {
        using var a = new TestHost();
        RenderSettings.ambientLight = Color.red;
        Assert.Equal(0, RenderSettings.lightmapCount);
        using var b = new TestHost();
        Assert.NotEqual(Color.red, RenderSettings.ambientLight);
        Assert.Equal("Sky", RenderSettings.skyboxName);
        Assert.Equal(Color.red, RenderWorld.Of(a.Host).environment.ambientLight);
    }
}
