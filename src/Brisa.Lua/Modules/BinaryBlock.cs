using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Brisa.Lua.Binding;

namespace Brisa.Lua.Modules;

/// <summary>
/// A block of native memory that scripts fill and hand to the host by address. Values are little-endian.
/// Offset access (<c>write_int32(off, v)</c>, <c>read_int32(off)</c>) and cursor access (<c>put_int32(v)</c>,
/// <c>get_int32()</c>) are bounds-checked; the memory is freed by <c>free()</c> or when the block is collected.
/// </summary>
[LuaBinding]
public sealed unsafe class BinaryBlock : IDisposable
{
    byte* data;
    readonly int capacity;
    int size, writePos, readPos;

    // Start address to capacity of every block not yet freed, so an address handed back by a script can be checked
    // before anything reads it. No references to the blocks: the collector may still finalize them.
    static readonly Dictionary<nuint, int> live = [];

    /// <summary>A zeroed block of <paramref name="capacity"/> bytes.</summary>
    public BinaryBlock(int capacity)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "binaryblock capacity must not be negative");
        this.capacity = capacity;
        data = (byte*)NativeMemory.AlignedAlloc((nuint)Math.Max(capacity, 1), 16);
        NativeMemory.Clear(data, (nuint)Math.Max(capacity, 1));
        lock (live) live.Add((nuint)data, capacity);
    }

    ~BinaryBlock() => Release();

    void Release()
    {
        // The finalizer thread frees too: the registry lock keeps a copy from reading memory being freed.
        lock (live)
        {
            if (data == null) return;
            live.Remove((nuint)data);
            NativeMemory.AlignedFree(data);
            data = null;
        }
    }

    /// <summary>
    /// Copies <paramref name="destination"/>.Length bytes from <paramref name="address"/> when that whole range lies
    /// inside one block that is not freed; false (and nothing read) for any other address.
    /// </summary>
    public static bool TryCopyFrom(nuint address, Span<byte> destination)
    {
        lock (live)
        {
            foreach (var (start, length) in live)
            {
                if (address < start || address - start > (nuint)length || (nuint)destination.Length > (nuint)length - (address - start)) continue;
                new ReadOnlySpan<byte>((void*)address, destination.Length).CopyTo(destination);
                return true;
            }
        }
        return false;
    }

    /// <summary>Frees the memory now; later use fails.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    [LuaName("free")] public void Free() => Dispose();

    /// <summary>True once freed.</summary>
    [LuaName("is_freed")] public bool IsFreed => data == null;

    /// <summary>Start address of the memory as an integer.</summary>
    [LuaName("address")] public long Address() => (long)Check(0, 0);

    /// <summary>Bytes the block can hold.</summary>
    [LuaName("capacity")] public int Capacity() => capacity;

    /// <summary>End of the furthest write: the bytes that hold data.</summary>
    [LuaName("size")] public int Size() => size;

    /// <summary>Forgets the data and resets both cursors (memory is kept and zeroed).</summary>
    [LuaName("clear")]
    public void Clear()
    {
        NativeMemory.Clear(Check(0, 0), (nuint)capacity);
        size = writePos = readPos = 0;
    }

    /// <summary>The memory span [offset, offset+count), checked against the capacity.</summary>
    public Span<byte> Span(int offset, int count) => new(Check(offset, count), count);

    byte* Check(int offset, int count)
    {
        if (data == null) throw new ObjectDisposedException(nameof(BinaryBlock), "binaryblock has been freed");
        if (offset < 0 || count < 0 || (long)offset + count > capacity)
            throw new ArgumentOutOfRangeException(nameof(offset), "binaryblock: " + count + " bytes at offset " + offset + " do not fit capacity " + capacity);
        return data + offset;
    }

    /// <summary>The span [offset, offset+count) for writing; the block's size then covers it.</summary>
    internal Span<byte> Writable(int offset, int count) => W(offset, count);

    Span<byte> W(int offset, int count)
    {
        var s = Span(offset, count);
        size = Math.Max(size, offset + count);
        return s;
    }

    /// <summary>
    /// A script number that must be a whole number in [min, max]: a fraction or a value the width cannot hold is
    /// refused, never rounded or wrapped.
    /// </summary>
    static long Whole(double v, long min, long max, string what)
    {
        if (Math.Truncate(v) != v) throw new ArgumentException("binaryblock: " + what + " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a whole number");
        if (v < min || v > max) throw new ArgumentException("binaryblock: " + what + " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside " + min + ".." + max);
        return (long)v;
    }

    static int Offset(double offset) => (int)Whole(offset, 0, int.MaxValue, "offset");

    // A value is converted (and refused) before any room is taken for it, so a refused write changes nothing.
    internal static byte ByteValue(double v) => (byte)Whole(v, sbyte.MinValue, byte.MaxValue, "byte value");
    internal static short Int16Value(double v) => unchecked((short)Whole(v, short.MinValue, ushort.MaxValue, "int16 value"));
    internal static int Int32Value(double v) => unchecked((int)Whole(v, int.MinValue, uint.MaxValue, "int32 value"));
    static uint UInt32Value(double v) => (uint)Whole(v, 0, uint.MaxValue, "uint32 value");

    /// <summary>A finite value beyond the float range is refused rather than stored as infinity.</summary>
    internal static float FloatValue(double v) =>
        double.IsFinite(v) && !float.IsFinite((float)v)
            ? throw new ArgumentException("binaryblock: " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " does not fit a float")
            : (float)v;

    internal void Write(int offset, byte v) => W(offset, 1)[0] = v;
    internal void Write(int offset, short v) => BinaryPrimitives.WriteInt16LittleEndian(W(offset, 2), v);
    internal void Write(int offset, int v) => BinaryPrimitives.WriteInt32LittleEndian(W(offset, 4), v);
    internal void Write(int offset, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(W(offset, 4), v);
    internal void Write(int offset, float v) => BinaryPrimitives.WriteSingleLittleEndian(W(offset, 4), v);
    internal void Write(int offset, double v) => BinaryPrimitives.WriteDoubleLittleEndian(W(offset, 8), v);

    [LuaName("write_byte")] public void WriteByte(double offset, double value) => Write(Offset(offset), ByteValue(value));
    [LuaName("write_int16")] public void WriteInt16(double offset, double value) => Write(Offset(offset), Int16Value(value));
    /// <summary>A signed value or an unsigned 32-bit one (a hash), stored bit for bit.</summary>
    [LuaName("write_int32")] public void WriteInt32(double offset, double value) => Write(Offset(offset), Int32Value(value));
    [LuaName("write_uint32")] public void WriteUInt32(double offset, double value) => Write(Offset(offset), UInt32Value(value));
    /// <summary>Writes a float; a finite value beyond the float range is refused rather than stored as infinity.</summary>
    [LuaName("write_float")] public void WriteFloat(double offset, double value) => Write(Offset(offset), FloatValue(value));
    [LuaName("write_double")] public void WriteDouble(double offset, double value) => Write(Offset(offset), value);

    /// <summary>Writes the string's bytes as they are (UTF-8 text or not) and returns their count.</summary>
    [LuaName("write_string")] public int WriteString(double offset, byte[] text) => WriteBytes(offset, text);

    /// <summary>Writes raw bytes (a Lua string) and returns their count.</summary>
    [LuaName("write_bytes")]
    public int WriteBytes(double offset, byte[] bytes)
    {
        bytes.CopyTo(W(Offset(offset), bytes.Length));
        return bytes.Length;
    }

    [LuaName("read_byte")] public int ReadByte(double offset) => Span(Offset(offset), 1)[0];
    [LuaName("read_int16")] public int ReadInt16(double offset) => BinaryPrimitives.ReadInt16LittleEndian(Span(Offset(offset), 2));
    [LuaName("read_int32")] public int ReadInt32(double offset) => BinaryPrimitives.ReadInt32LittleEndian(Span(Offset(offset), 4));
    [LuaName("read_uint32")] public long ReadUInt32(double offset) => BinaryPrimitives.ReadUInt32LittleEndian(Span(Offset(offset), 4));
    [LuaName("read_float")] public float ReadFloat(double offset) => BinaryPrimitives.ReadSingleLittleEndian(Span(Offset(offset), 4));
    [LuaName("read_double")] public double ReadDouble(double offset) => BinaryPrimitives.ReadDoubleLittleEndian(Span(Offset(offset), 8));

    /// <summary>The bytes [offset, offset+length) as a Lua string, unchanged.</summary>
    [LuaName("read_string")] public byte[] ReadString(double offset, double length) => Span(Offset(offset), (int)Whole(length, 0, int.MaxValue, "length")).ToArray();

    /// <summary>Write cursor position; <c>seek(pos)</c> moves it.</summary>
    [LuaName("tell")] public int Tell() => writePos;
    [LuaName("seek")] public void Seek(double position) { Check(Offset(position), 0); writePos = (int)position; }
    [LuaName("read_tell")] public int ReadTell() => readPos;
    [LuaName("read_seek")] public void ReadSeek(double position) { Check(Offset(position), 0); readPos = (int)position; }

    int Advance(ref int pos, int n)
    {
        int at = pos;
        Check(at, n);
        pos += n;
        return at;
    }

    [LuaName("put_byte")] public void PutByte(double value) { var v = ByteValue(value); Write(Advance(ref writePos, 1), v); }
    [LuaName("put_int16")] public void PutInt16(double value) { var v = Int16Value(value); Write(Advance(ref writePos, 2), v); }
    [LuaName("put_int32")] public void PutInt32(double value) { var v = Int32Value(value); Write(Advance(ref writePos, 4), v); }
    [LuaName("put_uint32")] public void PutUInt32(double value) { var v = UInt32Value(value); Write(Advance(ref writePos, 4), v); }
    [LuaName("put_float")] public void PutFloat(double value) { var v = FloatValue(value); Write(Advance(ref writePos, 4), v); }
    [LuaName("put_double")] public void PutDouble(double value) => Write(Advance(ref writePos, 8), value);
    [LuaName("put_string")] public int PutString(byte[] text) => WriteBytes(Advance(ref writePos, text.Length), text);

    [LuaName("get_byte")] public int GetByte() => ReadByte(Advance(ref readPos, 1));
    [LuaName("get_int16")] public int GetInt16() => ReadInt16(Advance(ref readPos, 2));
    [LuaName("get_int32")] public int GetInt32() => ReadInt32(Advance(ref readPos, 4));
    [LuaName("get_uint32")] public long GetUInt32() => ReadUInt32(Advance(ref readPos, 4));
    [LuaName("get_float")] public float GetFloat() => ReadFloat(Advance(ref readPos, 4));
    [LuaName("get_double")] public double GetDouble() => ReadDouble(Advance(ref readPos, 8));
    [LuaName("get_string")] public byte[] GetString(double length) => ReadString(Advance(ref readPos, (int)Whole(length, 0, int.MaxValue, "length")), length);

    /// <summary>The data bytes [0, size) as a Lua string.</summary>
    [LuaName("tostring")] public byte[] ToBytes() => Span(0, size).ToArray();
}
