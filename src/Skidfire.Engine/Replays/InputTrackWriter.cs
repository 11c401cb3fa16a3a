using System.Numerics;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Replays;

/// <summary>
/// Records each frame's input as the source reported it, plus the frame's length, as changes from
/// the frame before: a frame in which nothing changed costs one byte (and compresses to almost
/// nothing), a finger dragged across the screen a few bytes.
/// </summary>
public sealed class InputTrackWriter
{
    // One flag per part of a frame that differs from the frame before; parts follow in this order.
    internal const uint TicksChanged = 1, ScreenChanged = 2, AccelerationChanged = 4, AxesChanged = 8,
        ContactsChanged = 16, HeldChanged = 32, PressedAny = 64, CanceledAny = 128,
        UiScreenChanged = 256, UiEventsAny = 512, PointerMoved = 1024, FocusChanged = 2048, GamepadChanged = 4096;

    private readonly ByteWriter bytes;
    private readonly InputSnapshot last = new();

    public InputTrackWriter(int capacity = 64 * 1024) { bytes = new ByteWriter(capacity); }

    public int FrameCount { get; private set; }
    public ReadOnlySpan<byte> Bytes => bytes.Written;

    /// <summary>
    /// Adds one frame: its length in clock ticks, the input as polled and, when the host has a UI,
    /// the pointer events the window queued for it this frame (they reach buttons without passing
    /// through the input frame) and the screen size the UI lays itself out for.
    /// </summary>
    public void Append(long frameTicks, InputFrame f, UiSystem? ui)
    {
        uint flags = 0;
        if (FrameCount == 0 || frameTicks != last.ticks) flags |= TicksChanged;
        if (FrameCount == 0 || f.screenWidth != last.width || f.screenHeight != last.height) flags |= ScreenChanged;
        if (f.acceleration != last.acceleration) flags |= AccelerationChanged;
        if (!f.axes.AsSpan().SequenceEqual(last.axes)) flags |= AxesChanged;
        if (f.pointerMoved) flags |= PointerMoved;
        if (FrameCount == 0 || f.hasFocus != last.hasFocus) flags |= FocusChanged;
        if (FrameCount == 0 || f.gamepadConnected != last.gamepadConnected || f.gamepadName != last.gamepadName) flags |= GamepadChanged;
        if (!last.SameContacts(f)) flags |= ContactsChanged;
        if (!last.SameHeld(f)) flags |= HeldChanged;
        if (Any(f.pressed)) flags |= PressedAny;
        if (f.canceledCount > 0) flags |= CanceledAny;
        var uiScreen = ui?.screenSize ?? last.uiScreen;
        if (FrameCount == 0 || uiScreen != last.uiScreen) flags |= UiScreenChanged;
        var pointer = ui?.Pointer;
        int uiEvents = pointer?.QueuedCount ?? 0;
        if (uiEvents > 0) flags |= UiEventsAny;

        bytes.VarUInt(flags);
        if ((flags & TicksChanged) != 0) WriteTickChange(frameTicks - last.ticks);
        if ((flags & ScreenChanged) != 0) { bytes.VarUInt((uint)f.screenWidth); bytes.VarUInt((uint)f.screenHeight); }
        if ((flags & AccelerationChanged) != 0) { bytes.Float(f.acceleration.X); bytes.Float(f.acceleration.Y); bytes.Float(f.acceleration.Z); }
        if ((flags & AxesChanged) != 0) foreach (float a in f.axes) bytes.Float(a);
        if ((flags & FocusChanged) != 0) bytes.Byte(f.hasFocus ? (byte)1 : (byte)0);
        if ((flags & GamepadChanged) != 0) { bytes.Byte(f.gamepadConnected ? (byte)1 : (byte)0); bytes.String(f.gamepadName ?? ""); }
        if ((flags & ContactsChanged) != 0)
        {
            bytes.VarUInt((uint)f.contactCount);
            for (int i = 0; i < f.contactCount; i++)
            {
                bytes.VarInt(f.ids[i]);
                // Each axis as the miss from where the finger was heading (its last move again):
                // in whole pixels when it sits on one, as a mouse and a touch screen report it,
                // else in float bits. A finger held still or dragged evenly costs next to nothing.
                var p = f.positions[i];
                bool wholeX = IsWhole(p.X), wholeY = IsWhole(p.Y);
                bytes.Byte((byte)((f.virtuals[i] ? 1 : 0) | (wholeX ? 2 : 0) | (wholeY ? 4 : 0)));
                var (px, py) = last.Predict(f.ids[i], wholeX, wholeY);
                bytes.VarLong((wholeX ? (long)p.X : BitConverter.SingleToUInt32Bits(p.X)) - px);
                bytes.VarLong((wholeY ? (long)p.Y : BitConverter.SingleToUInt32Bits(p.Y)) - py);
            }
        }
        if ((flags & HeldChanged) != 0) WriteKeys(f.held);
        if ((flags & PressedAny) != 0) WriteKeys(f.pressed);
        if ((flags & CanceledAny) != 0)
        {
            bytes.VarUInt((uint)f.canceledCount);
            for (int i = 0; i < f.canceledCount; i++) bytes.VarInt(f.canceled[i]);
        }
        if ((flags & UiScreenChanged) != 0) { bytes.Float(uiScreen.X); bytes.Float(uiScreen.Y); }
        if ((flags & UiEventsAny) != 0)
        {
            bytes.VarUInt((uint)uiEvents);
            for (int i = 0; i < uiEvents; i++)
            {
                var (kind, at) = pointer!.QueuedAt(i);
                bytes.Byte((byte)kind);
                bytes.Float(at.X);
                bytes.Float(at.Y);
            }
        }
        last.CopyFrom(frameTicks, f);
        last.uiScreen = uiScreen;
        FrameCount++;
    }

    /// <summary>The window steps in whole tenths of a millisecond, so a frame's change of length is written in them.</summary>
    internal const long TickUnit = 100_000;

    private void WriteTickChange(long change)
    {
        // Low bit: 0 = in whole units, 1 = in ticks (a headless host's 1/60 s, or an odd frame).
        if (change % TickUnit == 0) bytes.VarULong(ZigZag(change / TickUnit) << 1);
        else bytes.VarULong((ZigZag(change) << 1) | 1);
    }

    internal static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    internal static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    /// <summary>A whole number of pixels that a float holds exactly.</summary>
    internal static bool IsWhole(float v) => v == MathF.Round(v) && MathF.Abs(v) < 1 << 24;

    private void WriteKeys(bool[] keys)
    {
        int n = 0;
        for (int k = 1; k < keys.Length; k++) if (keys[k]) n++;
        bytes.VarUInt((uint)n);
        for (int k = 1; k < keys.Length; k++) if (keys[k]) bytes.VarUInt((uint)k);
    }

    private static bool Any(bool[] keys)
    {
        for (int k = 1; k < keys.Length; k++) if (keys[k]) return true;
        return false;
    }
}

/// <summary>One frame's input held apart from the live <see cref="InputFrame"/>, for comparing and replaying.</summary>
internal sealed class InputSnapshot
{
    public long ticks;
    public int width = 1920, height = 1080;
    public Vector3 acceleration;
    public readonly float[] axes = new float[InputAxes.Count];
    public bool pointerMoved;
    public bool hasFocus = true;
    public bool gamepadConnected;
    public string gamepadName = "";
    public Vector2 uiScreen = new(1920, 1080);
    public readonly List<(UiPointer.Kind kind, Vector2 at)> uiEvents = new(8);
    public readonly int[] ids = new int[InputFrame.MaxContacts];
    public readonly Vector2[] positions = new Vector2[InputFrame.MaxContacts];
    public readonly bool[] virtuals = new bool[InputFrame.MaxContacts];
    public int count;
    public readonly int[] canceled = new int[InputFrame.MaxContacts];
    public int canceledCount;
    public readonly bool[] held = new bool[KeyCodes.Count];
    public readonly bool[] pressed = new bool[KeyCodes.Count];

    // The frame before this one, for predicting where each finger goes next.
    private readonly int[] olderIds = new int[InputFrame.MaxContacts];
    private readonly Vector2[] olderPositions = new Vector2[InputFrame.MaxContacts];
    private int olderCount;

    /// <summary>
    /// Where the finger would be on each axis if it moved as it did last frame: in whole pixels or
    /// in float bits, as asked (zero for a new finger).
    /// </summary>
    public (long x, long y) Predict(int id, bool wholeX, bool wholeY)
    {
        int at = Array.IndexOf(ids, id, 0, count);
        if (at < 0) return (0, 0);
        int was = Array.IndexOf(olderIds, id, 0, olderCount);
        return (Axis(positions[at].X, was < 0 ? null : olderPositions[was].X, wholeX),
                Axis(positions[at].Y, was < 0 ? null : olderPositions[was].Y, wholeY));
    }

    private static long Axis(float last, float? older, bool whole)
    {
        if (whole)
        {
            if (!InputTrackWriter.IsWhole(last)) return 0;
            long l = (long)last;
            return older is float o && InputTrackWriter.IsWhole(o) ? l + (l - (long)o) : l;
        }
        long bits = BitConverter.SingleToUInt32Bits(last);
        return older is float o2 ? bits + (bits - BitConverter.SingleToUInt32Bits(o2)) : bits;
    }

    /// <summary>Makes room for a new frame's fingers, keeping this one's to predict from.</summary>
    public void AgeContacts()
    {
        olderCount = count;
        Array.Copy(ids, olderIds, count);
        Array.Copy(positions, olderPositions, count);
    }

    public bool SameContacts(InputFrame f)
    {
        if (f.contactCount != count) return false;
        for (int i = 0; i < count; i++)
            if (f.ids[i] != ids[i] || f.virtuals[i] != virtuals[i] || f.positions[i] != positions[i]) return false;
        return true;
    }

    public bool SameHeld(InputFrame f) => f.held.AsSpan().SequenceEqual(held);

    public void CopyFrom(long frameTicks, InputFrame f)
    {
        AgeContacts();
        ticks = frameTicks;
        width = f.screenWidth;
        height = f.screenHeight;
        acceleration = f.acceleration;
        Array.Copy(f.axes, axes, axes.Length);
        pointerMoved = f.pointerMoved;
        hasFocus = f.hasFocus;
        gamepadConnected = f.gamepadConnected;
        gamepadName = f.gamepadName ?? "";
        count = f.contactCount;
        Array.Copy(f.ids, ids, count);
        Array.Copy(f.positions, positions, count);
        Array.Copy(f.virtuals, virtuals, count);
        canceledCount = f.canceledCount;
        Array.Copy(f.canceled, canceled, canceledCount);
        Array.Copy(f.held, held, held.Length);
        Array.Copy(f.pressed, pressed, pressed.Length);
    }

    /// <summary>Reports this frame to the engine the way a live source would.</summary>
    public void WriteTo(InputFrame f)
    {
        f.SetScreenSize(width, height);
        f.acceleration = acceleration;
        for (int a = 0; a < axes.Length; a++) f.SetAxis((InputAxis)a, axes[a]);
        if (pointerMoved) f.MovePointer();
        f.hasFocus = hasFocus;
        f.gamepadConnected = gamepadConnected;
        f.gamepadName = gamepadName;
        for (int i = 0; i < count; i++) f.AddContact(ids[i], positions[i], virtuals[i]);
        for (int i = 0; i < canceledCount; i++) f.CancelContact(canceled[i]);
        for (int k = 1; k < held.Length; k++)
        {
            if (held[k]) f.SetKey((KeyCode)k, true);
            if (pressed[k]) f.PressKey((KeyCode)k);
        }
    }
}
