/*
 * Steps a game host one frame at a time and checks what the static input API reports after each
 * step. A test queues touches, keys, axes or device changes on its scripted source, calls Step so
 * that the host polls that source, and only then reads the results; queued input has no effect on
 * the reads until a step has run. Small hand-written sources stand in where the script can't
 * misbehave, such as bad positions, exceptions or a press shorter than a frame. Many checks step
 * once more than seems needed, because Began, Ended, key edges and connection changes must vanish
 * again after a single frame.
 */
using System.Numerics;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using InputApi = Skidfire.Engine.Input.Input;

namespace Skidfire.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Bundles one host with the script that feeds it. Log capture is on so that tests can count
    /// warnings, and disposing the fixture disposes the host.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ScriptedInput Script = new();
        public readonly GameHost Host;
        /// <summary>
        /// Field initialisers run before the constructor body, so the script and this path are
        /// ready when the host's options are built.
        /// </summary>
        private readonly string dir = TestFolder.NewPath("input");

        public Fixture()
        {
            Host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true, InputSource = Script });
        }

        /// <summary>
        /// One pass is one poll of the source and one simulated sixtieth of a second, so Step(30)
        /// covers half a second.
        /// </summary>
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(1f / 60f); }

        /// <summary>The frame's touches as "finger:phase@x,y".</summary>
        public string[] Touches()
        {
            // Entries follow the API's index order, which lets a comparison check order as well as
            // content.
            var list = new string[InputApi.touchCount];
            for (int i = 0; i < list.Length; i++)
            {
                var t = InputApi.GetTouch(i);
                list[i] = $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}";
            }
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class BrokenDevice(Vector2 position) : IInputSource
    {
        /// <summary>
        /// Inside Poll the name means this field, not the constructor parameter, so a test can
        /// change the reported position after construction.
        /// </summary>
        public Vector2 position = position;
        public void Poll(InputFrame frame) => frame.AddContact(0, position);
    }

    /// <summary>
    /// Either coordinate being NaN or infinite is enough for refusal; the three cases put the bad
    /// value in x, in y and in both.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void A_touch_that_is_not_a_finite_position_is_refused_with_one_warning(float x, float y)
    {
        using var f = new Fixture();
        var device = new BrokenDevice(new Vector2(x, y));
        // Replaces the source on a live host; the next step polls the new device in place of the
        // script.
        InputState.For(f.Host).source = device;
        f.Step(30);
        Assert.Empty(f.Touches());
        // The device repeats its bad contact on 30 polls, so a single match shows that the warning
        // isn't repeated per frame.
        Assert.Single(f.Host.LogCapture!.Messages(LogLevel.Warning), m => m.StartsWith("Refused a touch of finger 0"));

        device.position = new Vector2(100f, 200f); // the device recovers: its finger is taken again
        f.Step();
        Assert.Equal(["0:Began@100,200"], f.Touches());
    }

    /// <summary>
    /// One Tap call spans two frames, Began then Ended at the same position, and the third frame
    /// has no touch at all. The finger going down also counts as anyKeyDown, on the first frame
    /// only.
    /// </summary>
    [Fact]
    public void ATapBeginsOnOneFrameAndEndsOnTheNext()
    {
        using var f = new Fixture();
        f.Script.Tap(new Vector2(100, 200));
        f.Step();
        Assert.Equal(new[] { "0:Began@100,200" }, f.Touches());
        Assert.True(InputApi.anyKeyDown);
        f.Step();
        Assert.Equal(new[] { "0:Ended@100,200" }, f.Touches());
        Assert.False(InputApi.anyKeyDown);
        f.Step();
        Assert.Empty(f.Touches());
    }

    /// <summary>
    /// The drag covers 270 units in 3 frames, so each move is 90: it begins at 540, then reads 630,
    /// 720 and 810. Began takes a frame of its own before the first move. With release off the
    /// finger stays down, so the fifth step reads Stationary until TouchUp ends it.
    /// </summary>
    [Fact]
    public void ADragMovesWithDeltasRestsStationaryAndEnds()
    {
        using var f = new Fixture();
        f.Script.Drag(new Vector2(540, 300), new Vector2(810, 300), frames: 3, release: false);
        f.Step();
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).phase);
        for (int i = 1; i <= 3; i++)
        {
            f.Step();
            var t = InputApi.GetTouch(0);
            Assert.Equal(TouchPhase.Moved, t.phase);
            Assert.Equal(new Vector2(90, 0), t.deltaPosition);
            Assert.Equal(540 + 90 * i, t.position.X, 3);
        }
        f.Step();
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).phase);
        Assert.Equal(Vector2.Zero, InputApi.GetTouch(0).deltaPosition);
        f.Script.TouchUp();
        f.Step();
        Assert.Equal(new[] { "0:Ended@810,300" }, f.Touches());
    }

    /// <summary>
    /// A touch's index is its place in the list, not its finger number. The cancelled finger keeps
    /// index 0 for the one frame that reports Canceled, then drops out and finger 1 moves from
    /// index 1 to index 0.
    /// </summary>
    [Fact]
    public void TouchesKeepTheOrderTheyBeganInAndACancelledFingerEndsCanceled()
    {
        using var f = new Fixture();
        f.Script.TouchDown(new Vector2(10, 10), finger: 0);
        f.Step();
        f.Script.TouchDown(new Vector2(20, 20), finger: 1);
        f.Step();
        Assert.Equal(new[] { "0:Stationary@10,10", "1:Began@20,20" }, f.Touches());
        f.Script.TouchCancel(0);
        f.Step();
        Assert.Equal(new[] { "0:Canceled@10,10", "1:Stationary@20,20" }, f.Touches());
        f.Step();
        Assert.Equal(new[] { "1:Stationary@20,20" }, f.Touches());   // the remaining finger is now the first touch
        // One touch is left, so index 1 equals touchCount and is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => InputApi.GetTouch(1));
    }

    /// <summary>
    /// The flag has to last through the Ended frame too, or a UI that skips virtual touches would
    /// still react to the release.
    /// </summary>
    [Fact]
    public void AVirtualTapIsFlaggedSoTheUiCanIgnoreIt()
    {
        using var f = new Fixture();
        f.Script.VirtualTap(new Vector2(960, 540));
        f.Step();
        Assert.True(InputApi.GetTouch(0).isVirtual);
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).phase);
        f.Step();
        Assert.True(InputApi.GetTouch(0).isVirtual);
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).phase);
    }

    /// <summary>
    /// PressKey lasts one frame and releases itself, while HoldKey stays down until ReleaseKey.
    /// Running both together shows N going up in the same frame in which LeftArrow is merely held.
    /// </summary>
    [Fact]
    public void KeyPressesAndHoldsGiveDownHeldAndUpEdges()
    {
        using var f = new Fixture();
        f.Script.PressKey(KeyCode.N).HoldKey(KeyCode.LeftArrow);
        f.Step();
        Assert.True(InputApi.GetKeyDown(KeyCode.N) && InputApi.GetKey(KeyCode.N) && !InputApi.GetKeyUp(KeyCode.N));
        Assert.True(InputApi.GetKeyDown(KeyCode.LeftArrow));
        Assert.True(InputApi.anyKeyDown);
        f.Step();
        Assert.True(InputApi.GetKeyUp(KeyCode.N));
        // On the frame of the up edge the key already reads as not held.
        Assert.False(InputApi.GetKey(KeyCode.N) || InputApi.GetKeyDown(KeyCode.N));
        Assert.True(InputApi.GetKey(KeyCode.LeftArrow) && !InputApi.GetKeyDown(KeyCode.LeftArrow));
        Assert.False(InputApi.anyKeyDown);
        f.Script.ReleaseKey(KeyCode.LeftArrow);
        f.Step();
        Assert.True(InputApi.GetKeyUp(KeyCode.LeftArrow));
        f.Step();
        Assert.False(InputApi.GetKeyUp(KeyCode.LeftArrow));
        // None and a value outside the enum both read as not pressed instead of throwing.
        Assert.False(InputApi.GetKey(KeyCode.None) || InputApi.GetKeyDown((KeyCode)9999));
    }

    /// <summary>
    /// Reports the key in one poll and clears its own flag, so the next poll sees nothing pressed.
    /// </summary>
    private sealed class QuickPress : IInputSource
    {
        public bool press;
        public void Poll(InputFrame frame) { if (press) frame.PressKey(KeyCode.Space); press = false; }
    }

    [Fact]
    public void AKeyPressedAndReleasedBetweenTwoFramesStillCountsOnce()
    {
        var source = new QuickPress { press = true };
        // Using declarations are disposed in reverse order, so the host is shut down before its
        // data folder is.
        using var folder = new TestFolder("input");
        using var host = new GameHost(new GameHostOptions { InputSource = source, DataDirectory = folder.Path });
        host.Step(1f / 60f);
        Assert.True(InputApi.GetKeyDown(KeyCode.Space));
        Assert.True(InputApi.GetKey(KeyCode.Space));
        host.Step(1f / 60f);
        Assert.True(InputApi.GetKeyUp(KeyCode.Space));
        Assert.False(InputApi.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void ScreenSizeAccelerationAndAxesComeFromTheSource()
    {
        using var f = new Fixture();
        f.Step();
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        f.Script.SetScreenSize(1080, 1920).SetAcceleration(new Vector3(0.25f, 0, -1))
            .SetAxis(InputAxis.GamepadLeftX, -3f).SetAxis(InputAxis.GamepadRightTrigger, -0.5f);
        f.Step();
        Assert.Equal((1080, 1920), (Screen.width, Screen.height));
        Assert.Equal(new Vector3(0.25f, 0, -1), InputApi.acceleration);
        // No gamepad plugged in: its axes read rest whatever the source says.
        Assert.Equal(0f, InputApi.GetAxis(InputAxis.GamepadLeftX));
        // The axis values set earlier are still held by the script, so plugging in the pad is
        // enough to let them through: −3 reads as −1 and −0.5 as 0.
        f.Script.ConnectGamepad();
        f.Step();
        Assert.Equal(-1f, InputApi.GetAxis(InputAxis.GamepadLeftX)); // sticks clamp to −1..1
        Assert.Equal(0f, InputApi.GetAxis(InputAxis.GamepadRightTrigger)); // triggers to 0..1
    }

    /// <summary>
    /// gamepadConnected is a lasting state, while gamepadConnectionChanged is true only on the
    /// frame of the change, for plugging in and for unplugging alike.
    /// </summary>
    [Fact]
    public void GamepadPluggingAndFocusShowAsOneFrameChanges()
    {
        using var f = new Fixture();
        f.Step();
        Assert.False(InputApi.gamepadConnected);
        Assert.True(InputApi.hasFocus);

        f.Script.ConnectGamepad("Pad One");
        f.Step();
        Assert.True(InputApi.gamepadConnected && InputApi.gamepadConnectionChanged);
        Assert.Equal("Pad One", InputState.For(f.Host).gamepadName);
        f.Step();
        Assert.False(InputApi.gamepadConnectionChanged);
        f.Script.DisconnectGamepad().SetFocus(false);
        f.Step();
        Assert.True(!InputApi.gamepadConnected && InputApi.gamepadConnectionChanged);
        Assert.False(InputApi.hasFocus);
        Assert.True(InputState.For(f.Host).focusChanged);
    }

    /// <summary>
    /// Connecting a pad isn't use, so the device starts as Keyboard. The two-frame steps let a
    /// pressed key go down and up again before the next device is tried.
    /// </summary>
    [Fact]
    public void TheDeviceLastUsedFollowsKeysButtonsSticksAndThePointer()
    {
        using var f = new Fixture();
        f.Script.ConnectGamepad();
        f.Step();
        Assert.Equal(InputDevice.Keyboard, InputApi.lastDevice);
        f.Script.PressKey(KeyCode.GamepadA);
        f.Step(2);
        Assert.Equal(InputDevice.Gamepad, InputApi.lastDevice);
        f.Script.PressKey(KeyCode.Space);
        f.Step(2);
        Assert.Equal(InputDevice.Keyboard, InputApi.lastDevice);
        f.Script.SetAxis(InputAxis.GamepadLeftY, 0.3f); // a resting stick's drift is not use
        f.Step();
        Assert.Equal(InputDevice.Keyboard, InputApi.lastDevice);
        // The stick's threshold for counting as use lies between the 0.3 that was ignored and this
        // 0.9.
        f.Script.SetAxis(InputAxis.GamepadLeftY, 0.9f);
        f.Step();
        Assert.Equal(InputDevice.Gamepad, InputApi.lastDevice);
        // The stick is still pushed to 0.9 here, yet the pointer's movement takes over as the last
        // device.
        f.Script.MovePointer();
        f.Step();
        Assert.Equal(InputDevice.Pointer, InputApi.lastDevice);
    }

    /// <summary>
    /// Records the frame number and phase of the touches visible in its own Update, to show what
    /// game code sees mid-frame.
    /// </summary>
    private sealed class Reader : Component
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            for (int i = 0; i < InputApi.touchCount; i++) seen.Add($"{Time.frameCount}:{InputApi.GetTouch(i).phase}");
        }
    }

    /// <summary>
    /// The input must be polled before components update: the tap queued before the first step has
    /// to appear as Began in frame 1, not a frame late. The third step adds no entry because the
    /// touch is gone.
    /// </summary>
    [Fact]
    public void ComponentsSeeTheSnapshotOfTheirOwnFrame()
    {
        using var f = new Fixture();
        f.Host.RegisterScene("S", _ => new Entity("R").AddComponent<Reader>());
        f.Host.LoadScene("S");
        var reader = SceneObject.FindObjectOfType<Reader>()!;
        f.Script.Tap(new Vector2(5, 5));
        f.Step(3);
        Assert.Equal(new[] { "1:Began", "2:Ended" }, reader.seen);
    }

    /// <summary>
    /// Adds a contact before it throws, so the frame is already partly filled when the failure
    /// comes.
    /// </summary>
    private sealed class Broken : IInputSource
    {
        public void Poll(InputFrame frame) { frame.AddContact(0, Vector2.One); throw new InvalidOperationException("unplugged"); }
    }

    /// <summary>
    /// Five failing polls give one error, and the contact added before each throw must be dropped,
    /// hence the touch count of 0. The message is matched in full: source type name, then exception
    /// text.
    /// </summary>
    [Fact]
    public void AFailingSourceIsReportedOnceAndGivesNoInput()
    {
        using var folder = new TestFolder("input");
        using var host = new GameHost(new GameHostOptions { InputSource = new Broken(), CaptureLog = true, DataDirectory = folder.Path });
        for (int i = 0; i < 5; i++) host.Step(1f / 60f);
        Assert.Equal(0, InputApi.touchCount);
        Assert.Single(host.LogCapture!.Messages(LogLevel.Error), m => m == "Input source Broken failed: unplugged");
    }

    [Fact]
    public void AHostWithoutASourceHasNoTouchesAndTheDefaultScreen()
    {
        using var t = new TestHost();
        t.Step();
        Assert.Equal(0, InputApi.touchCount);
        Assert.False(InputApi.anyKeyDown);
        Assert.Equal(1920, Screen.width);
    }
}
