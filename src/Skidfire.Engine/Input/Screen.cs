using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Input;

/// <summary>The running host's screen size in pixels (1920×1080 until an input source says otherwise).</summary>
public static class Screen
{
    public static int width => InputState.For(GameHost.RequireCurrent()).screenWidth;
    public static int height => InputState.For(GameHost.RequireCurrent()).screenHeight;
}
