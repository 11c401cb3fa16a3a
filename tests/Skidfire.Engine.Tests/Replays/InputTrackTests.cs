/*
 * Records scripted input on one host and plays it back on a second, then compares what the game
 * could observe on every frame. Recorder is set as the input tap, so each polled frame goes into
 * an InputTrackWriter with its length in ticks. An InputTrackPlayer then becomes the second host's
 * input source, and its ticks drive that host's steps. Seen turns one frame's state into a string,
 * so the two runs can be compared as plain lists. A last test feeds the player broken tracks.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Replays;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Tests.Replays;

public class InputTrackTests
{
    /// <summary>Records every frame the way the game's recorder does: its length in ticks, the frame and the UI's queue.</summary>
    private sealed class Recorder(GameHost host) : IInputTap
    {
        public readonly InputTrackWriter writer = new();
        /// <summary>
        /// Starts at the clock's value when the recorder is built, so the first appended length
        /// covers only the first step. Build the recorder before stepping the host.
        /// </summary>
        private long last = host.Clock.realTimeInTicks;

        public void Polled(InputFrame frame)
        {
            long now = host.Clock.realTimeInTicks;
            writer.Append(now - last, frame, UiSystem.For(host));
            last = now;
        }
    }

    // What the game can see of one frame's input, after phases and key edges are worked out.
    private static string Seen(GameHost host)
    {
        // Floats use the round-trip format R and the invariant culture, so a small loss of
        // precision in the track shows up as a different string, whatever the machine's locale.
        var s = InputState.For(host);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"dt={host.Clock.unscaledDeltaTime:R} screen={s.screenWidth}x{s.screenHeight} lx={s.GetAxis(InputAxis.GamepadLeftX):R} rt={s.GetAxis(InputAxis.GamepadRightTrigger):R} pad={s.gamepadConnected}:{s.gamepadName} focus={s.hasFocus} device={s.lastDevice} acc={s.acceleration}");
        for (int i = 0; i < s.touchCount; i++) { var t = s.GetTouch(i); sb.Append(CultureInfo.InvariantCulture, $" [{t.fingerId} {t.phase} {t.position.X:R},{t.position.Y:R} v={t.isVirtual}]"); }
        foreach (var k in new[] { KeyCode.Space, KeyCode.A, KeyCode.F12, KeyCode.GamepadA })
            if (s.GetKey(k) || s.GetKeyDown(k)) sb.Append($" {k}:{(s.GetKeyDown(k) ? "down" : "held")}");
        var ui = UiSystem.For(host);
        sb.Append(CultureInfo.InvariantCulture, $" ui={ui.screenSize} pointer={ui.pointerPosition} down={ui.pointerIsDown}");
        return sb.ToString();
    }

    /// <summary>
    /// Uneven lengths, including a half-second hitch at index 4, check that each frame's own
    /// duration is recorded. They repeat every six frames, so the hitch falls on frames 4, 10, 16,
    /// 22 and 28.
    /// </summary>
    private static readonly double[] frameLengths = [1 / 60.0, 1 / 60.0, 0.0231, 1 / 144.0, 0.5, 1 / 60.0];

    [Fact]
    public void A_played_back_track_gives_the_game_exactly_the_input_it_recorded()
    {
        var script = new ScriptedInput(1280, 720);
        using var live = new TestHost();
        InputState.For(live.Host).source = script;
        var recorder = new Recorder(live.Host);
        InputState.For(live.Host).tap = recorder;
        var ui = UiSystem.For(live.Host);

        script.Drag(new Vector2(100.25f, 200), new Vector2(611.5f, 190.125f), 7, release: false);
        script.HoldKey(KeyCode.A).ConnectGamepad("Pad One").SetAxis(InputAxis.GamepadLeftX, -0.625f).SetAcceleration(new Vector3(0.1f, -9.8f, 0.3f));
        var seen = new List<string>();
        int quietFrom = 0;
        for (int f = 0; f < 40; f++)
        {
            if (f == 9) script.TouchDown(new Vector2(5, 6), finger: 3).TouchCancel(finger: 0);
            if (f == 12) script.PressKey(KeyCode.Space).ReleaseKey(KeyCode.A).VirtualTap(new Vector2(640, 360));
            if (f == 15) { script.SetScreenSize(1920, 1080); ui.screenSize = new Vector2(1600, 900); }
            if (f == 20) script.TouchUp(finger: 3).HoldKey(KeyCode.GamepadA).SetAxis(InputAxis.GamepadRightTrigger, 0.5f).SetFocus(false);
            if (f == 25) script.MovePointer().SetFocus(true).DisconnectGamepad();
            if (f is 5 or 21) { ui.QueuePointerMove(new Vector2(300, 301)); ui.QueuePointerDown(new Vector2(300, 301)); }
            if (f == 22) ui.QueuePointerUp(new Vector2(302, 299));
            live.Host.Step(f >= 30 ? 1 / 60.0 : frameLengths[f % frameLengths.Length]);
            seen.Add(Seen(live.Host));
            // Measured after frame 30 is written. The script's last change is at frame 25 and the
            // frame length is constant by now, so frames 31 to 39 are quiet: nine frames at one
            // byte each give the 9 asserted below.
            if (f == 30) quietFrom = recorder.writer.Bytes.Length;
        }

        using var again = new TestHost(seed: 99);
        var player = new InputTrackPlayer(recorder.writer.Bytes.ToArray(), recorder.writer.FrameCount) { ui = UiSystem.For(again.Host) };
        InputState.For(again.Host).source = player;
        var replayed = new List<string>();
        // MoveNext has to come before Step, because it yields the length of the frame about to
        // run.
        while (player.MoveNext(out long ticks))
        {
            UiSystem.For(again.Host).QueuePointerDown(new Vector2(1, 1)); // a viewer's click never reaches the replayed game
            again.Host.Step(GameClock.Seconds(ticks));
            replayed.Add(Seen(again.Host));
        }
        Assert.Equal(seen, replayed);
        Assert.Equal(live.Host.Clock.realTimeInTicks, again.Host.Clock.realTimeInTicks);
        // A frame in which nothing changed costs one byte.
        Assert.Equal(9, recorder.writer.Bytes.Length - quietFrom);
    }

    [Fact]
    public void A_malformed_track_is_reported_not_played()
    {
        // The player is built outside Assert.Throws, so the constructor must accept these bytes
        // and only MoveNext may object. The second case promises one frame but supplies no bytes.
        var player = new InputTrackPlayer([0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x7f], 1);
        Assert.Throws<FormatException>(() => player.MoveNext(out _));
        Assert.Throws<FormatException>(() => new InputTrackPlayer([], 1).MoveNext(out _));
    }
}
