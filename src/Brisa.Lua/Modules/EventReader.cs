using System.Buffers.Binary;
using Brisa.Lua.Binding;

namespace Brisa.Lua.Modules;

/// <summary>
/// Reads the event stream the host's sources flush: records framed as a length (one byte, or 0xFF and an int32
/// above 254), an int16 callback id and a payload, with little-endian values inside. Reads past the data raise.
/// </summary>
[LuaBinding]
public sealed class EventReader
{
    readonly byte[] data;
    int pos;
    int recordEnd;
    bool inRecord;

    /// <summary>A reader over a copy of the bytes.</summary>
    public EventReader(byte[] data)
    {
        this.data = data;
        recordEnd = data.Length;
    }

    /// <summary>Moves to the next record (skipping what is left of the current one) and returns its callback id, with the payload length second; nil at the end.</summary>
    [LuaName("next_record")]
    public int? NextRecord(out int payloadLength)
    {
        payloadLength = 0;
        if (inRecord) pos = recordEnd;
        inRecord = false;
        recordEnd = data.Length;
        if (pos >= data.Length) return null;
        int length = ReadByte();
        if (length == 0xFF)
        {
            if (data.Length - pos < 4)
                throw new InvalidDataException("event record length field at offset " + (pos - 1) + " is cut short: 0xFF needs 4 more bytes, " + (data.Length - pos) + " left");
            length = ReadInt32();
        }
        if (length < 2 || length > data.Length - pos)
            throw new InvalidDataException("event record length " + length + " does not fit the " + (data.Length - pos) + " bytes left at offset " + pos);
        recordEnd = pos + length;
        inRecord = true;
        payloadLength = length - 2;
        return ReadInt16();
    }

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > recordEnd - pos) throw new EndOfStreamException("event stream: " + n + " bytes wanted, " + (recordEnd - pos) + " left at offset " + pos);
        var s = data.AsSpan(pos, n);
        pos += n;
        return s;
    }

    [LuaName("byte")] public int ReadByte() => Take(1)[0];
    [LuaName("bool")] public bool ReadBool() => Take(1)[0] != 0;
    [LuaName("int16")] public int ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    [LuaName("int32")] public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    [LuaName("uint32")] public long ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    [LuaName("float")] public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    [LuaName("double")] public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A string as a length byte and that many bytes.</summary>
    [LuaName("string")]
    public byte[] ReadString()
    {
        int n = pos < recordEnd ? data[pos] : throw new EndOfStreamException("event stream: string length missing at offset " + pos);
        if (n + 1 > recordEnd - pos) throw new EndOfStreamException("event stream: string of " + n + " bytes, " + (recordEnd - pos - 1) + " left at offset " + pos);
        pos++;
        return Take(n).ToArray();
    }

    [LuaName("skip")] public void Skip(int count) => Take(count);

    /// <summary>Bytes left in the current record (or in the data before the first record).</summary>
    [LuaName("remaining")] public int Remaining() => recordEnd - pos;

    [LuaName("at_end")] public bool AtEnd() => pos >= data.Length;

    [LuaName("position")] public int Position() => pos;
}
