using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Vehicles;

/// <summary>Turns an element (a health bar over a car) to face the way the main camera looks.</summary>
public class Billboard : Component
{
    public Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.main;

    protected override void LateUpdate()
    {
        if (!mainCamera.IsAlive())
        {
            mainCamera = Camera.main;
            if (!mainCamera.IsAlive()) return;
        }
        transform.LookAt(transform.position + mainCamera.transform.forward, Mathx.Up);
    }
}
