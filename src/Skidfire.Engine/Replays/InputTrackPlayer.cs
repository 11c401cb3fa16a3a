using Skidfire.Engine.Input;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Replays;

/// <summary>
/// Plays back what an <see cref="InputTrackWriter"/> recorded: <see cref="MoveNext"/> reads the next
/// frame (and says how long it was), then the host's poll of this source reports exactly the input
/// that frame had.
/// </summary>
public sealed class InputTrackPlayer : IInputSource
{
    private readonly byte[] data;
    private readonly InputSnapshot current = new();
    private int offset;

    /// <summary>The UI that hears the recorded pointer (none: the track's pointer events are dropped).</summary>
    public UiSystem? ui;

    public InputTrackPlayer(byte[] track, int frameCount)
    {
        data = track;
        FrameCount = frameCount;
    }

    public int FrameCount { get; }
    public int FramesRead { get; private set; }
    public bool Finished => FramesRead >= FrameCount;

    /// <summary>Reads the next frame; false when none is left.</summary>
    /// <exception cref="FormatException">The track is malformed.</exception>
    public bool MoveNext(out long frameTicks)
    {
        frameTicks = 0;
        if (Finished) return false;
        var r = new ByteReader(data.AsSpan(offset));
        var s = current;
        uint flags = r.VarUInt();
        if (flags >= InputTrackWriter.GamepadChanged << 1) throw new FormatException("a frame has parts this build does not know");
        if ((flags & InputTrackWriter.TicksChanged) != 0)
        {
            ulong v = r.VarULong();
            long change = InputTrackWriter.UnZigZag(v >> 1);
            s.ticks += (v & 1) == 0 ? change * InputTrackWriter.TickUnit : change;
        }
        if ((flags & InputTrackWriter.ScreenChanged) != 0) { s.width = (int)r.VarUInt(); s.height = (int)r.VarUInt(); }
        if ((flags & InputTrackWriter.AccelerationChanged) != 0) s.acceleration = new(r.Float(), r.Float(), r.Float());
        if ((flags & InputTrackWriter.AxesChanged) != 0) for (int a = 0; a < s.axes.Length; a++) s.axes[a] = r.Float();
        if ((flags & InputTrackWriter.FocusChanged) != 0) s.hasFocus = r.Byte() != 0;
        if ((flags & InputTrackWriter.GamepadChanged) != 0) { s.gamepadConnected = r.Byte() != 0; s.gamepadName = r.String(); }
        s.pointerMoved = (flags & InputTrackWriter.PointerMoved) != 0;
        if ((flags & InputTrackWriter.ContactsChanged) != 0)
        {
            int n = r.Count(InputFrame.MaxContacts);
            Span<System.Numerics.Vector2> now = stackalloc System.Numerics.Vector2[n];
            Span<int> ids = stackalloc int[n];
            Span<bool> virtuals = stackalloc bool[n];
            for (int i = 0; i < n; i++)
            {
                ids[i] = r.VarInt();
                byte kind = r.Byte();
                if (kind > 7) throw new FormatException("a finger is out of range");
                virtuals[i] = (kind & 1) != 0;
                bool wholeX = (kind & 2) != 0, wholeY = (kind & 4) != 0;
                var (px, py) = s.Predict(ids[i], wholeX, wholeY);
                long x = px + r.VarLong(), y = py + r.VarLong();
                now[i] = new(wholeX ? x : BitConverter.UInt32BitsToSingle((uint)x), wholeY ? y : BitConverter.UInt32BitsToSingle((uint)y));
            }
            s.AgeContacts();
            s.count = n;
            for (int i = 0; i < n; i++) { s.ids[i] = ids[i]; s.virtuals[i] = virtuals[i]; s.positions[i] = now[i]; }
        }
        else s.AgeContacts();
        if ((flags & InputTrackWriter.HeldChanged) != 0) ReadKeys(ref r, s.held);
        Array.Clear(s.pressed);
        if ((flags & InputTrackWriter.PressedAny) != 0) ReadKeys(ref r, s.pressed);
        s.canceledCount = 0;
        if ((flags & InputTrackWriter.CanceledAny) != 0)
        {
            int n = r.Count(InputFrame.MaxContacts);
            for (int i = 0; i < n; i++) s.canceled[i] = r.VarInt();
            s.canceledCount = n;
        }
        if ((flags & InputTrackWriter.UiScreenChanged) != 0) s.uiScreen = new(r.Float(), r.Float());
        s.uiEvents.Clear();
        if ((flags & InputTrackWriter.UiEventsAny) != 0)
        {
            int n = r.Count(1024);
            for (int i = 0; i < n; i++)
            {
                byte kind = r.Byte();
                if (kind > (byte)UiPointer.Kind.Back) throw new FormatException("a pointer event is out of range");
                s.uiEvents.Add(((UiPointer.Kind)kind, new System.Numerics.Vector2(r.Float(), r.Float())));
            }
        }
        if (!(s.uiScreen.X >= 1 && s.uiScreen.Y >= 1)) throw new FormatException("a screen size is out of range");
        if (s.ticks < 0 || s.width < 1 || s.height < 1) throw new FormatException("a frame is out of range");
        offset += r.Position;
        FramesRead++;
        frameTicks = s.ticks;
        return true;
    }

    private static void ReadKeys(ref ByteReader r, bool[] keys)
    {
        Array.Clear(keys);
        int n = r.Count(keys.Length);
        for (int i = 0; i < n; i++)
        {
            uint k = r.VarUInt();
            if (k == 0 || k >= keys.Length) throw new FormatException("a key is out of range");
            keys[k] = true;
        }
    }

    public void Poll(InputFrame frame)
    {
        current.WriteTo(frame);
        if (ui is null) return;
        // What the window queued is the viewer's mouse, not the player's: the recording stands in for it.
        var pointer = ui.Pointer;
        pointer.ClearQueue();
        ui.screenSize = current.uiScreen;
        foreach (var (kind, at) in current.uiEvents) pointer.Queue(kind, at);
    }
}
