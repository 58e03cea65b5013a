using System.Buffers.Binary;
using System.Text;

namespace Brisa.Host.Bridge;

/// <summary>A cursor over little-endian bytes; a read past the end raises and leaves the cursor where it was.</summary>
public sealed class DeserializeReader
{
    byte[] buffer = [];
    int pos;
    int remain;

    /// <summary>Reads <paramref name="length"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/>.</summary>
    public void SetBaseData(byte[] buffer, int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > buffer.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), length, "bytes " + offset + ".." + ((long)offset + length) + " are outside the buffer's " + buffer.Length + " bytes");
        this.buffer = buffer;
        pos = offset;
        remain = length;
    }

    /// <summary>Bytes not yet read.</summary>
    public int Remain => remain;

    /// <summary>Skips <paramref name="offset"/> bytes.</summary>
    public void Jump(int offset)
    {
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), offset, "cannot jump backwards");
        Take(offset);
    }

    /// <summary>True when no bytes are left.</summary>
    public bool ReachEnd() => remain <= 0;

    ReadOnlySpan<byte> Take(int size)
    {
        if (remain < size) throw End(size, 0);
        var span = buffer.AsSpan(pos, size);
        pos += size;
        remain -= size;
        return span;
    }

    ReadOnlySpan<byte> At(int offset, int size)
    {
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), offset, "peek offset must not be negative");
        if (remain - offset < size) throw End(size, offset);
        return buffer.AsSpan(pos + offset, size);
    }

    EndOfStreamException End(int size, int offset) =>
        new("need " + size + " bytes at " + offset + " past position " + pos + ", " + remain + " left");

    public byte ReadByte() => Take(1)[0];
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public bool ReadBoolean() => Take(1)[0] != 0;

    /// <summary>A length byte and that many ASCII bytes.</summary>
    public string ReadString() => Encoding.ASCII.GetString(TakeString());

    /// <summary>A length byte and that many raw bytes.</summary>
    public byte[] ReadStringAsBytes() => TakeString().ToArray();

    ReadOnlySpan<byte> TakeString()
    {
        if (remain < 1) throw End(1, 0);
        int n = buffer[pos];
        if (n >= remain) throw new EndOfStreamException("string of " + n + " bytes at position " + pos + ", only " + (remain - 1) + " left");
        var span = buffer.AsSpan(pos + 1, n);
        pos += n + 1;
        remain -= n + 1;
        return span;
    }

    /// <summary>Bits whose masked form marks a slot carrying a boolean instead of a number.</summary>
    public const uint NanTrickTag = 0x7FF7A500;

    /// <summary>Reads a float slot that may carry a boolean: tagged bits give NaN and the boolean, others the float and false.</summary>
    public float ReadNanTrick(out bool b)
    {
        uint u = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        if ((u & 0x7FFFFF00) == NanTrickTag)
        {
            b = (u & 0xFF) != 0;
            return BitConverter.UInt32BitsToSingle(0x7FC00000);
        }
        b = false;
        return BitConverter.UInt32BitsToSingle(u);
    }

    public byte PeekByte(int offset) => At(offset, 1)[0];
    public int PeekInt16(int offset) => BinaryPrimitives.ReadInt16LittleEndian(At(offset, 2));
    public int PeekInt32(int offset) => BinaryPrimitives.ReadInt32LittleEndian(At(offset, 4));
    public uint PeekUInt32(int offset) => BinaryPrimitives.ReadUInt32LittleEndian(At(offset, 4));
    public float PeekSingle(int offset) => BinaryPrimitives.ReadSingleLittleEndian(At(offset, 4));
}
