using System.Numerics;

namespace Skidfire.Engine.Input;

/// <summary>
/// Input for tests: what fingers and keys do, frame by frame. Every call acts on the next frame the
/// host polls; calls that span frames (a tap, a key press, a drag) queue their later steps on the
/// frames after it. Positions are pixels, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Op { Down, Move, Up, Cancel, Hold, Release }

    private readonly record struct Step(Op op, int finger, Vector2 position, KeyCode key, bool isVirtual);

    private readonly List<List<Step>> queue = new();
    private readonly List<List<Step>> spare = new();
    private readonly Dictionary<int, (Vector2 position, bool isVirtual)> fingers = new();
    private readonly List<int> fingerOrder = new();
    private readonly HashSet<KeyCode> keys = new();
    private readonly List<int> canceledNow = new();
    private Vector3 acceleration;
    private readonly float[] axes = new float[InputAxes.Count];
    private bool focused = true;
    private bool padConnected;
    private string padName = "";
    private bool pointerMoving;
    private int width = 1920, height = 1080;

    public ScriptedInput() { }

    public ScriptedInput(int screenWidth, int screenHeight) { SetScreenSize(screenWidth, screenHeight); }

    /// <summary>Frames polled so far.</summary>
    public int framesPolled { get; private set; }

    /// <summary>Steps still queued for later frames.</summary>
    public int pendingFrames => queue.Count;

    // ---- fingers ----

    /// <summary>The finger touches down (Began on the next frame).</summary>
    public ScriptedInput TouchDown(Vector2 position, int finger = 0) => At(0, Op.Down, finger, position);

    /// <summary>The finger moves to the position (Moved on the next frame).</summary>
    public ScriptedInput TouchMove(Vector2 position, int finger = 0) => At(0, Op.Move, finger, position);

    /// <summary>The finger lifts (Ended on the next frame).</summary>
    public ScriptedInput TouchUp(int finger = 0) => At(0, Op.Up, finger, default);

    /// <summary>The system takes the finger away (Canceled on the next frame).</summary>
    public ScriptedInput TouchCancel(int finger = 0) => At(0, Op.Cancel, finger, default);

    /// <summary>A quick tap: Began on the next frame, Ended on the one after.</summary>
    public ScriptedInput Tap(Vector2 position, int finger = 0)
    {
        At(0, Op.Down, finger, position);
        return At(1, Op.Up, finger, default);
    }

    /// <summary>The desktop's key tap: like <see cref="Tap"/> but marked virtual, so the UI ignores it.</summary>
    public ScriptedInput VirtualTap(Vector2 position, int finger = 100)
    {
        Add(0, new Step(Op.Down, finger, position, KeyCode.None, true));
        return At(1, Op.Up, finger, default);
    }

    /// <summary>
    /// Touches down at <paramref name="from"/> on the next frame, moves in equal steps to
    /// <paramref name="to"/> over the following <paramref name="frames"/> frames, then lifts on the
    /// frame after that unless <paramref name="release"/> is false.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, int finger = 0, bool release = true)
    {
        frames = Math.Max(1, frames);
        At(0, Op.Down, finger, from);
        for (int i = 1; i <= frames; i++) At(i, Op.Move, finger, Vector2.Lerp(from, to, i / (float)frames));
        if (release) At(frames + 1, Op.Up, finger, default);
        return this;
    }

    // ---- keys ----

    /// <summary>The key goes down on the next frame and comes up on the one after.</summary>
    public ScriptedInput PressKey(KeyCode key)
    {
        At(0, Op.Hold, 0, default, key);
        return At(1, Op.Release, 0, default, key);
    }

    /// <summary>The key goes down on the next frame and stays down until released.</summary>
    public ScriptedInput HoldKey(KeyCode key) => At(0, Op.Hold, 0, default, key);

    public ScriptedInput ReleaseKey(KeyCode key) => At(0, Op.Release, 0, default, key);

    // ---- the rest ----

    public ScriptedInput SetAcceleration(Vector3 value) { acceleration = value; return this; }

    /// <summary>A gamepad axis from the next frame on, until set again; read only while a gamepad is connected.</summary>
    public ScriptedInput SetAxis(InputAxis axis, float value)
    {
        if (InputAxes.Valid(axis)) axes[(int)axis] = float.IsNaN(value) ? 0f : value;
        return this;
    }

    /// <summary>Plugs a gamepad in (from the next frame on).</summary>
    public ScriptedInput ConnectGamepad(string name = "Scripted gamepad") { padConnected = true; padName = name; return this; }

    /// <summary>Pulls the gamepad out; its axes read 0 from then on.</summary>
    public ScriptedInput DisconnectGamepad() { padConnected = false; padName = ""; return this; }

    /// <summary>The window gains or loses focus.</summary>
    public ScriptedInput SetFocus(bool hasFocus) { focused = hasFocus; return this; }

    /// <summary>The mouse moves (counts as using the pointer) on the next frame.</summary>
    public ScriptedInput MovePointer() { pointerMoving = true; return this; }

    public ScriptedInput SetScreenSize(int w, int h)
    {
        if (w >= 1 && h >= 1) { width = w; height = h; }
        return this;
    }

    public void Poll(InputFrame frame)
    {
        framesPolled++;
        canceledNow.Clear();
        if (queue.Count > 0)
        {
            var steps = queue[0];
            queue.RemoveAt(0);
            foreach (var s in steps) Apply(s);
            steps.Clear();
            spare.Add(steps);
        }
        frame.SetScreenSize(width, height);
        frame.acceleration = acceleration;
        frame.hasFocus = focused;
        frame.gamepadConnected = padConnected;
        frame.gamepadName = padName;
        for (int a = 0; a < axes.Length; a++) frame.SetAxis((InputAxis)a, axes[a]);
        if (pointerMoving) frame.MovePointer();
        pointerMoving = false;
        foreach (int id in fingerOrder)
        {
            var f = fingers[id];
            frame.AddContact(id, f.position, f.isVirtual);
        }
        foreach (int id in canceledNow) frame.CancelContact(id);
        foreach (var k in keys) frame.SetKey(k, true);
    }

    private void Apply(Step s)
    {
        switch (s.op)
        {
            case Op.Down:
                if (!fingers.ContainsKey(s.finger)) fingerOrder.Add(s.finger);
                fingers[s.finger] = (s.position, s.isVirtual);
                break;
            case Op.Move:
                if (fingers.TryGetValue(s.finger, out var f)) fingers[s.finger] = (s.position, f.isVirtual);
                break;
            case Op.Up:
            case Op.Cancel:
                if (fingers.Remove(s.finger))
                {
                    fingerOrder.Remove(s.finger);
                    if (s.op == Op.Cancel) canceledNow.Add(s.finger);
                }
                break;
            case Op.Hold: keys.Add(s.key); break;
            case Op.Release: keys.Remove(s.key); break;
        }
    }

    private ScriptedInput At(int frameOffset, Op op, int finger, Vector2 position, KeyCode key = KeyCode.None)
    {
        Add(frameOffset, new Step(op, finger, position, key, false));
        return this;
    }

    private void Add(int frameOffset, Step step)
    {
        while (queue.Count <= frameOffset)
        {
            List<Step> list;
            if (spare.Count > 0) { list = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else list = new List<Step>();
            queue.Add(list);
        }
        queue[frameOffset].Add(step);
    }
}
