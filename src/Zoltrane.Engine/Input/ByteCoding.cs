using System.Buffers.Binary;

namespace Zoltrane.Engine;

/// <summary>
/// A growing byte buffer with the few encodings a recording needs: bytes, little-endian words,
/// unsigned and zig-zag variable-length integers, raw float bits. It grows by doubling, so a long
/// recording costs a handful of allocations in all, none per frame once it is large enough.
/// </summary>
public sealed class ByteWriter
{
    byte[] buffer;
    int length;

    public ByteWriter(int capacity = 4096) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);

    public void Clear() => length = 0;

    void Room(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }

    public void Byte(byte b)
    {
        Room(1);
        buffer[length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void UInt64(ulong v)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(length), v);
        length += 8;
    }

    public void VarUInt(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            buffer[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[length++] = (byte)v;
    }

    public void VarInt(long v) => VarUInt(ZigZag(v));

    public void Text(string s)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(s);
        VarUInt((ulong)n);
        Room(n);
        length += System.Text.Encoding.UTF8.GetBytes(s, buffer.AsSpan(length));
    }

    public static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    public static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);
}

/// <summary>
/// Reads what <see cref="ByteWriter"/> wrote. Anything short, overlong or out of range throws
/// <see cref="InvalidDataException"/>: a damaged recording is one clear error, never a hang or a
/// huge allocation.
/// </summary>
public sealed class ByteReader
{
    readonly ReadOnlyMemory<byte> data;
    int position;

    public ByteReader(ReadOnlyMemory<byte> data) => this.data = data;

    public int Position => position;
    public int Remaining => data.Length - position;
    public bool AtEnd => position >= data.Length;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining) throw new InvalidDataException($"the data ends early (wanted {n} bytes at {position}, {Remaining} left)");
        var span = data.Span.Slice(position, n);
        position += n;
        return span;
    }

    public byte Byte() => Take(1)[0];
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            if (shift == 63 && b > 1) break;
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException($"a number at {position} runs on too long");
    }

    public long VarInt() => ByteWriter.UnZigZag(VarUInt());

    /// <summary>A count or index no larger than <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        ulong v = VarUInt();
        if (v > (ulong)max) throw new InvalidDataException($"{what} {v} is more than {max}");
        return (int)v;
    }

    public int Int32()
    {
        long v = VarInt();
        if (v < int.MinValue || v > int.MaxValue) throw new InvalidDataException($"a whole number at {position} is out of range");
        return (int)v;
    }

    public string Text(int maxBytes = 1 << 16)
    {
        int n = Count(maxBytes, "a text's length");
        try { return new System.Text.UTF8Encoding(false, true).GetString(Take(n)); }
        catch (System.Text.DecoderFallbackException) { throw new InvalidDataException($"a text at {position} is not UTF-8"); }
    }
}
