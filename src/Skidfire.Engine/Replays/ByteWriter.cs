using System.Buffers.Binary;
using System.Text;

namespace Skidfire.Engine.Replays;

/// <summary>A growing little-endian byte buffer with variable-length integers, for compact files.</summary>
public sealed class ByteWriter
{
    private byte[] buffer;
    private int length;

    public ByteWriter(int capacity = 256) { buffer = new byte[Math.Max(16, capacity)]; }

    public int Length => length;
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Clear() => length = 0;

    private Span<byte> Take(int n)
    {
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var span = buffer.AsSpan(length, n);
        length += n;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void VarULong(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void VarUInt(uint v) => VarULong(v);

    /// <summary>Small negative and positive numbers both stay short.</summary>
    public void VarLong(long v) => VarULong((ulong)((v << 1) ^ (v >> 63)));

    public void VarInt(int v) => VarLong(v);

    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);

    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }

    /// <summary>Overwrites four bytes already written (a length known only at the end).</summary>
    public void PatchUInt32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at, 4), v);
}
