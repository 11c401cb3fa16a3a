using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Bindings;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.Bindings;

public class ControlsTests
{
    [Fact]
    public void ARebindingIsSavedAndUsedAfterARestart()
    {
        // The first host leaves its folder behind; the second one cleans it up.
        string dir = Path.Combine(Path.GetTempPath(), "skidfire-rebind-" + Guid.NewGuid().ToString("N"));
        var first = new GameTestHost(dataDir: dir);
        Assert.True(Controls.For(first.Host).bindings.Rebind(GameAction.Fire, BindingSlot.Key1, InputControl.Key(KeyCode.F), out _));
        first.Host.Dispose();
        using var second = new GameTestHost(dataDir: dir);
        var c = Controls.For(second.Host);
        Assert.Equal(InputControl.Key(KeyCode.F), c.bindings[GameAction.Fire, BindingSlot.Key1]);
        second.Input.PressKey(KeyCode.F);
        second.Step();
        Assert.True(c.Pressed(GameAction.Fire));
        second.Step();
        Assert.False(c.Pressed(GameAction.Fire));
        second.Input.PressKey(KeyCode.Space);
        second.Step();
        Assert.False(c.Pressed(GameAction.Fire));
        Assert.Equal("F", c.PromptFor(GameAction.Fire));
    }

    [Fact]
    public void AControlTakenFromAnotherActionSwapsTheTwo()
    {
        using var host = new GameTestHost();
        var b = Controls.For(host.Host).bindings;
        // Space is Fire's; putting it on Radar gives Fire Radar's old key.
        Assert.True(b.Rebind(GameAction.Radar, BindingSlot.Key1, InputControl.Key(KeyCode.Space), out var swapped));
        Assert.Equal((GameAction.Fire, BindingSlot.Key1), swapped);
        Assert.Equal(InputControl.Key(KeyCode.Space), b[GameAction.Radar, BindingSlot.Key1]);
        Assert.Equal(InputControl.Key(KeyCode.R), b[GameAction.Fire, BindingSlot.Key1]);
        Assert.Equal((int)KeyCode.R, host.Host.Store.GetInt(ControlBindings.KeyOf(GameAction.Fire, BindingSlot.Key1)));

        // Keys the game keeps, and a device that does not fit the slot, are refused.
        Assert.False(b.Rebind(GameAction.Fire, BindingSlot.Key1, InputControl.Key(KeyCode.Escape), out _));
        Assert.False(b.Rebind(GameAction.Fire, BindingSlot.Key1, InputControl.Key(KeyCode.F11), out _));
        Assert.False(b.Rebind(GameAction.Fire, BindingSlot.Key1, InputControl.Key(KeyCode.GamepadX), out _));
        Assert.False(b.Rebind(GameAction.Fire, BindingSlot.Pad1, InputControl.Key(KeyCode.G), out _));

        b.ResetToDefaults();
        Assert.Equal(InputControl.Key(KeyCode.Space), b[GameAction.Fire, BindingSlot.Key1]);
        Assert.Equal(InputControl.Key(KeyCode.R), b[GameAction.Radar, BindingSlot.Key1]);
    }

    [Theory]
    [InlineData(999)]                 // no such key
    [InlineData((int)KeyCode.Escape)] // kept by the game
    [InlineData((int)KeyCode.GamepadY)] // a button in a keyboard slot
    [InlineData(1000 + 99)]           // no such axis
    public void ABadStoredBindingFallsBackToTheDefaultWithAWarning(int stored)
    {
        using var host = new GameTestHost();
        host.Host.Store.SetInt(ControlBindings.KeyOf(GameAction.Radar, BindingSlot.Key1), stored);
        var c = Controls.For(host.Host);
        Assert.Equal(InputControl.Key(KeyCode.R), c.bindings[GameAction.Radar, BindingSlot.Key1]);
        Assert.Single(host.Log.Messages(LogLevel.Warning), m => m.Contains("Controls.Radar.Key1"));
    }

    [Fact]
    public void KeysRampTheSteeringAndTheStickIsScaledByTheSensitivity()
    {
        using var host = new GameTestHost();
        var c = Controls.For(host.Host);
        GameSettings.For(host.Host).Set(GameSetting.SteerRampMs, 300);
        host.Input.HoldKey(KeyCode.D);
        host.Step(9); // 0.15 s of a 0.3 s ramp
        Assert.Equal(0.5f, c.steering, 2);
        host.Step(12);
        Assert.Equal(1f, c.steering);
        host.Input.ReleaseKey(KeyCode.D);
        host.Step(20);
        Assert.Equal(0f, c.steering);

        GameSettings.For(host.Host).Set(GameSetting.SteerSensitivity, 150);
        host.Input.ConnectGamepad().SetAxis(InputAxis.GamepadLeftX, -0.4f);
        host.Step();
        Assert.Equal(-0.6f, c.steeringTarget, 3);
        Assert.False(c.Held(GameAction.SteerLeft) && c.Held(GameAction.SteerRight));
    }

    [Fact]
    public void SuspendedControlsReadIdleAndTheSteeringHolds()
    {
        using var host = new GameTestHost();
        var c = Controls.For(host.Host);
        host.Input.HoldKey(KeyCode.LeftArrow);
        host.Step(3);
        float held = c.steering;
        c.suspended = true;
        host.Input.PressKey(KeyCode.Space);
        host.Step(5);
        Assert.False(c.Held(GameAction.SteerLeft));
        Assert.False(c.Pressed(GameAction.Fire));
        Assert.Equal(held, c.steering);
    }

    [Fact]
    public void PromptsNameTheControlOfTheDeviceUsedLast()
    {
        using var host = new GameTestHost();
        var c = Controls.For(host.Host);
        host.Input.ConnectGamepad();
        host.Step();
        Assert.Equal("Space", c.PromptFor(GameAction.Fire));
        host.Input.PressKey(KeyCode.GamepadX);
        host.Step(2);
        Assert.Equal("(A)", c.PromptFor(GameAction.Fire));
        host.Input.PressKey(KeyCode.Q);
        host.Step(2);
        Assert.Equal("R", c.PromptFor(GameAction.Radar));
        // Pulled out mid-game: back to key names without a restart.
        host.Input.PressKey(KeyCode.GamepadX);
        host.Step(2);
        host.Input.DisconnectGamepad();
        host.Step();
        Assert.Equal("R", c.PromptFor(GameAction.Radar));
    }
}
