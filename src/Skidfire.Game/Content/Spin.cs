using Skidfire.Engine;

namespace Skidfire.Game.Content;

/// <summary>Turns its entity about the world up axis at a steady rate.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update()
    {
        transform.Rotate(Mathx.Up, degreesPerSecond * Time.deltaTime, Space.World);
    }
}
