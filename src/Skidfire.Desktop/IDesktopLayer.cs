using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop;

/// <summary>
/// One thing the window does each frame with the engine's models: draw the world, draw the UI, play
/// the sound, show an overlay. Layers are created after the window opens and run in ascending order.
/// </summary>
public interface IDesktopLayer : IDisposable
{
    /// <summary>0 world, 100 UI, 200 overlays; sound and others anywhere.</summary>
    int Order { get; }

    /// <summary>Called once the window (and GL context) exists.</summary>
    void Attach(GameHost host);

    /// <summary>Called every frame between BeginDrawing and EndDrawing, after the host has stepped.</summary>
    void Draw(GameHost host);
}
