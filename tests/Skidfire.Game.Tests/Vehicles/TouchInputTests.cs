/*
 * Feeds simulated touches, tilt and keys to a TouchInput and reads back its dragValue, the
 * steering from -1 to 1 that tilt alone may exceed. The helper loads one component and steps a
 * frame so it is running before input arrives. Each test then queues input on the host and steps
 * again, since the value changes only as frames run. Together they fix the order of precedence: a
 * finger overrides keys, and with neither the value stays as it was.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class TouchInputTests
{
    /// <summary>
    /// Screen width sets the scale of a drag; touchMode false selects steering by tilt.
    /// </summary>
    private static (GameTestHost host, TouchInput touch) Make(int width = 1920, int height = 1080, bool touchMode = true)
    {
        var host = new GameTestHost(screenWidth: width, screenHeight: height);
        TouchInput? touch = null;
        host.Load(_ => touch = new Entity("Player").AddComponent<TouchInput>(t => t.Touch = touchMode));
        host.Step();
        return (host, touch!);
    }

    [Theory]
    [InlineData(1920, 960f, 960f, 0f)]       // touched down and held still
    [InlineData(1920, 960f, 1440f, 0.5f)]    // a quarter screen width right
    [InlineData(1080, 540f, 270f, -0.5f)]    // 270 px left on a 1080 px screen
    [InlineData(1920, 100f, 1500f, 1f)]      // past half a screen width
    [InlineData(1920, 1800f, 10f, -1f)]
    public void DraggingFromTheTouchDownPointSteersInProportion(int width, float fromX, float toX, float expected)
    {
        var (host, touch) = Make(width);
        // The host arrives in a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = host;
        host.Input.Drag(new Vector2(fromX, 300f), new Vector2(toX, 320f), frames: 4, release: false);
        host.Step(6);
        // The value is the horizontal travel over half the screen width, clamped: 480 / 960 is
        // 0.5, and 1400 / 960 is cut to 1. The 20 px of vertical travel has no effect.
        Assert.Equal(expected, touch.dragValue, 4);
        Assert.Equal(fromX, touch.touchOriginX);

        host.Input.TouchUp();
        host.Step();
        Assert.Equal(0f, touch.dragValue);
    }

    [Fact]
    public void TheTouchDownFrameDoesNotChangeTheValue()
    {
        var (host, touch) = Make();
        using var _ = host;
        // A preset value that no drag would produce here shows that the first frame records only
        // the origin.
        touch.dragValue = 0.7f;
        host.Input.TouchDown(new Vector2(500f, 500f));
        host.Step();
        Assert.Equal(0.7f, touch.dragValue);
        Assert.Equal(500f, touch.touchOriginX);
    }

    [Fact]
    public void ASecondFingerIsIgnoredWhileTheFirstStaysDown()
    {
        var (host, touch) = Make();
        using var _ = host;
        host.Input.Drag(new Vector2(960f, 300f), new Vector2(1200f, 300f), frames: 2, release: false);
        host.Step(3);
        Assert.Equal(0.25f, touch.dragValue, 4);

        host.Input.TouchDown(new Vector2(100f, 800f), finger: 1);
        host.Step();
        host.Input.TouchMove(new Vector2(1900f, 800f), finger: 1);
        host.Step(2);
        // The second finger travelled 1800 px, which would have meant full lock; the value is
        // still the first finger's 240 / 960.
        Assert.Equal(0.25f, touch.dragValue, 4);
        Assert.Equal(960f, touch.touchOriginX);
    }

    [Fact]
    public void ACancelledTouchStraightensTheCar()
    {
        var (host, touch) = Make();
        using var _ = host;
        host.Input.Drag(new Vector2(960f, 300f), new Vector2(1400f, 300f), frames: 2, release: false);
        host.Step(3);
        // The drag of 440 px gives about 0.46, so the later zero is a real change.
        Assert.True(touch.dragValue > 0.4f);
        host.Input.TouchCancel();
        host.Step();
        Assert.Equal(0f, touch.dragValue);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(-0.4f, -0.8f)]
    [InlineData(1f, 1f + 1f * (10f / 60f))]     // past full lock it moves only partway past the clamp
    [InlineData(-2f, -1f - 3f * (10f / 60f))]
    public void TiltSteersFromTheSidewaysAcceleration(float accelerationX, float expected)
    {
        var (host, touch) = Make(touchMode: false);
        using var _ = host;
        host.Input.SetAcceleration(new Vector3(accelerationX, 0f, 0f));
        host.Step(2);
        // Steering is twice the sideways acceleration. Beyond full lock, a sixth of the excess is
        // added to the clamp: -2 gives -4, which is 3 past -1, so the result is -1.5.
        Assert.Equal(expected, touch.dragValue, 4);
    }

    [Fact]
    public void DesktopKeysRampToFullLockAndBackAndAFingerWins()
    {
        var (host, touch) = Make();
        using var _ = host;
        host.Input.HoldKey(KeyCode.LeftArrow);
        host.Step(4);
        Assert.InRange(touch.dragValue, -0.9f, -0.3f);           // still ramping after 4/60 s
        host.Step(6);
        Assert.Equal(-1f, touch.dragValue);                      // full lock after about 0.15 s

        host.Input.ReleaseKey(KeyCode.LeftArrow);
        host.Step(10);
        Assert.Equal(0f, touch.dragValue);

        // A finger takes over even with a key held, and its own rules apply.
        host.Input.HoldKey(KeyCode.D);
        host.Step(10);
        host.Input.Drag(new Vector2(960f, 300f), new Vector2(720f, 300f), frames: 2, release: false);
        host.Step(3);
        // The finger's -240 / 960 replaces the full right lock that D had built up.
        Assert.Equal(-0.25f, touch.dragValue, 4);
        host.Input.TouchUp();
        host.Step();
        // Lifting the finger zeroes the value on that frame even though D is still held.
        Assert.Equal(0f, touch.dragValue);
    }

    [Fact]
    public void TheDesktopFireTapDoesNotStraightenTheKeysSteering()
    {
        var (host, touch) = Make();
        using var _ = host;
        host.Input.HoldKey(KeyCode.RightArrow);
        host.Step(12);
        Assert.Equal(1f, touch.dragValue);
        // The tap is a press and release without a drag; handled as a steering finger, its release
        // would zero the value.
        host.Input.VirtualTap(new Vector2(960f, 540f));
        host.Step(3);
        Assert.Equal(1f, touch.dragValue);
    }

    [Fact]
    public void WithoutKeysOrFingersTheValueIsLeftAlone()
    {
        var (host, touch) = Make();
        using var _ = host;
        touch.dragValue = 0.3f;
        host.Step(5);
        Assert.Equal(0.3f, touch.dragValue);
    }
}
