using System.Numerics;
using Skidfire.Desktop.Input;

namespace Skidfire.Desktop.Tests.Input;

public class DesktopInputTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickDeadZoneStartsSteeringFromZero(float stick, float expected)
    {
        Assert.Equal(expected, DesktopInput.ApplyDeadZone(stick, 0.15f), 4);
    }

    [Fact]
    public void WindowPixelsBecomeTheGamesBottomLeftOrigin()
    {
        Assert.Equal(new Vector2(100, 620), DesktopInput.ToGame(new Vector2(100, 100), 720));
        Assert.Equal(new Vector2(640, 720), DesktopInput.ToGame(new Vector2(640, 0), 720));
    }
}
