using System.Buffers.Binary;
using System.Text;

namespace Skidfire.Engine.Replays;

/// <summary>Reads what a <see cref="ByteWriter"/> wrote; running past the end or a malformed number throws <see cref="FormatException"/>.</summary>
public ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;

    public ByteReader(ReadOnlySpan<byte> data) { this.data = data; at = 0; }

    public readonly int Position => at;
    public readonly bool AtEnd => at >= data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || at + n > data.Length) throw new FormatException("the data ends too soon");
        var span = data.Slice(at, n);
        at += n;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public ulong VarULong()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("a number runs on too long");
    }

    public uint VarUInt()
    {
        ulong v = VarULong();
        if (v > uint.MaxValue) throw new FormatException("a number is out of range");
        return (uint)v;
    }

    public long VarLong()
    {
        ulong v = VarULong();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public int VarInt()
    {
        long v = VarLong();
        if (v < int.MinValue || v > int.MaxValue) throw new FormatException("a number is out of range");
        return (int)v;
    }

    /// <summary>A count that must fit what is left of the data (each item at least one byte).</summary>
    public int Count(int max = int.MaxValue)
    {
        uint n = VarUInt();
        if (n > (uint)Math.Min(max, data.Length - at)) throw new FormatException("a count is out of range");
        return (int)n;
    }

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public string String() => Encoding.UTF8.GetString(Take(Count()));
}
