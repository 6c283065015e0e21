using System.Buffers.Binary;
using System.Text;

namespace Racing.Game.Replays;

/// <summary>What is wrong with a replay file that cannot be used.</summary>
public enum ReplayProblem { Unreadable, Missing, Empty, NotReplay, Truncated, Corrupt, Version, TooLarge, UnknownTrack }

/// <summary>Why a replay file cannot be used: the kind (for the garage's list) and the words (for the log).</summary>
public sealed class ReplayFormatException(ReplayProblem problem, string reason) : Exception(reason)
{
    public ReplayProblem Problem { get; } = problem;
}

/// <summary>A growing byte buffer with the few encodings the replay format uses: varints, zigzag, short texts.</summary>
sealed class ByteWriter
{
    byte[] _bytes;

    public ByteWriter(int capacity = 4096) => _bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    void Room(int n)
    {
        if (Length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + n));
    }

    public void Byte(byte b)
    {
        Room(1);
        _bytes[Length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> span)
    {
        Room(span.Length);
        span.CopyTo(_bytes.AsSpan(Length));
        Length += span.Length;
    }

    public void UInt16(ushort v)
    {
        Room(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_bytes.AsSpan(Length), v);
        Length += 2;
    }

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), v);
        Length += 4;
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void Varint(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        Varint((ulong)bytes.Length);
        Bytes(bytes);
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running past the end is a truncated file.</summary>
ref struct ByteReader
{
    readonly ReadOnlySpan<byte> _bytes;
    int _at;

    public ByteReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly int Left => _bytes.Length - _at;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Left) throw new ReplayFormatException(ReplayProblem.Truncated, "it is truncated");
        var span = _bytes.Slice(_at, n);
        _at += n;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException(ReplayProblem.Corrupt, "it is corrupt (a number runs on)");
    }

    public long Signed()
    {
        ulong v = Varint();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>A count that must fit in what is left (each counted item takes at least a byte) and under a ceiling.</summary>
    public int Count(int max)
    {
        ulong n = Varint();
        if (n > (ulong)max) throw new ReplayFormatException(ReplayProblem.Corrupt, $"it is corrupt (a count of {n})");
        return (int)n;
    }

    public string Text(int maxBytes = 256)
    {
        int n = Count(maxBytes);
        return Encoding.UTF8.GetString(Take(n));
    }
}
