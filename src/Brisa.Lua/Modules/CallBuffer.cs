using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Brisa.Lua.Binding;

namespace Brisa.Lua.Modules;

/// <summary>
/// Builds the batched call buffer: a 20-byte header (instruction count, then the starts of the float, int32,
/// int16 and byte regions in their own element units) followed by the four regions, each with its own cursor.
/// Scripts append values per instruction and hand <c>finish()</c>'s address and size to the dispatcher.
/// </summary>
[LuaBinding]
public sealed class CallBuffer : IDisposable
{
    const int HeaderSize = 20;
    BinaryBlock block;
    int floatStart, int32Start, int16Start, byteStart;
    int floatCap, int32Cap, int16Cap, byteCap;
    int count, floats, int32s, int16s, bytes;

    /// <summary>A buffer with room for the given number of elements per region.</summary>
    public CallBuffer(int floatCount, int int32Count, int int16Count, int byteCount) => block = Allocate(floatCount, int32Count, int16Count, byteCount);

    BinaryBlock Allocate(int floatCount, int int32Count, int int16Count, int byteCount)
    {
        if (floatCount < 0 || int32Count < 0 || int16Count < 0 || byteCount < 0)
            throw new ArgumentOutOfRangeException(nameof(floatCount), "call buffer region sizes must not be negative");
        checked
        {
            var allocated = new BinaryBlock(HeaderSize + 4 * floatCount + 4 * int32Count + 2 * int16Count + byteCount);
            floatCap = floatCount;
            int32Cap = int32Count;
            int16Cap = int16Count;
            byteCap = byteCount;
            floatStart = HeaderSize;
            int32Start = floatStart + 4 * floatCount;
            int16Start = int32Start + 4 * int32Count;
            byteStart = int16Start + 2 * int16Count;
            return allocated;
        }
    }

    /// <summary>Moves the content into a new block with room for the given number of elements per region (never less than it holds).</summary>
    [LuaName("grow")]
    public void Grow(int floatCount, int int32Count, int int16Count, int byteCount)
    {
        if (floatCount < floats || int32Count < int32s || int16Count < int16s || byteCount < bytes)
            throw new ArgumentOutOfRangeException(nameof(floatCount), "call buffer cannot shrink below its content (" + floats + ", " + int32s + ", " + int16s + ", " + bytes + " elements)");
        var old = block;
        int oldFloats = floatStart, oldInt32s = int32Start, oldInt16s = int16Start, oldBytes = byteStart;
        block = Allocate(floatCount, int32Count, int16Count, byteCount);
        old.Span(oldFloats, 4 * floats).CopyTo(block.Writable(floatStart, 4 * floats));
        old.Span(oldInt32s, 4 * int32s).CopyTo(block.Writable(int32Start, 4 * int32s));
        old.Span(oldInt16s, 2 * int16s).CopyTo(block.Writable(int16Start, 2 * int16s));
        old.Span(oldBytes, bytes).CopyTo(block.Writable(byteStart, bytes));
        old.Dispose();
    }

    /// <summary>The underlying memory block.</summary>
    [LuaName("block")] public BinaryBlock Block => block;

    /// <summary>Instructions appended since the last reset.</summary>
    [LuaName("count")] public int Count() => count;

    /// <summary>Empties every region for the next batch.</summary>
    [LuaName("reset")] public void Reset() => count = floats = int32s = int16s = bytes = 0;

    static int Take(ref int used, int capacity, int n, string region)
    {
        if (used + n > capacity) throw new InvalidOperationException("call buffer " + region + " region is full (" + capacity + " elements)");
        int at = used;
        used += n;
        return at;
    }

    /// <summary>Starts an instruction: appends its opcode to the byte region.</summary>
    [LuaName("op")]
    public void Op(int opcode)
    {
        if (opcode < 0 || opcode > 255) throw new ArgumentOutOfRangeException(nameof(opcode), opcode, "opcode must be a byte");
        Byte(opcode);
        count++;
    }

    // Each value is converted (and refused) before its element is counted, so a refused value adds nothing.
    [LuaName("byte")] public void Byte(double value) { var v = BinaryBlock.ByteValue(value); block.Write(byteStart + Take(ref bytes, byteCap, 1, "byte"), v); }
    [LuaName("int16")] public void Int16(double value) { var v = BinaryBlock.Int16Value(value); block.Write(int16Start + 2 * Take(ref int16s, int16Cap, 1, "int16"), v); }

    /// <summary>Appends a signed value or an unsigned 32-bit hash, stored bit for bit.</summary>
    [LuaName("int32")] public void Int32(double value) { var v = BinaryBlock.Int32Value(value); block.Write(int32Start + 4 * Take(ref int32s, int32Cap, 1, "int32"), v); }

    [LuaName("float")] public void Float(double value) { var v = BinaryBlock.FloatValue(value); block.Write(floatStart + 4 * Take(ref floats, floatCap, 1, "float"), v); }

    /// <summary>Appends a text argument: its byte length to the int32 region and its bytes, unchanged, to the byte region.</summary>
    [LuaName("text")]
    public void Text(byte[] utf8)
    {
        if (int32s >= int32Cap) throw new InvalidOperationException("call buffer int32 region is full (" + int32Cap + " elements)");
        int at = Take(ref bytes, byteCap, utf8.Length, "byte");
        Int32(utf8.Length);
        block.WriteBytes(byteStart + at, utf8);
    }

    /// <summary>The free room of the four regions, after the content when appending, else from their starts.</summary>
    internal ref struct Room
    {
        public Span<float> Floats;
        public Span<int> Int32s;
        public Span<short> Int16s;
        public Span<byte> Bytes;

        /// <summary>Zeroes the room, so a fill that failed halfway leaves no partial values behind the content.</summary>
        public readonly void Clear()
        {
            Floats.Clear();
            Int32s.Clear();
            Int16s.Clear();
            Bytes.Clear();
        }
    }

    /// <summary>
    /// Room for the given element counts, appended after the content or replacing it; nothing changes until
    /// <see cref="Commit"/>, so a caller that fails while filling the room leaves the content as it was.
    /// </summary>
    internal Room Reserve(bool append, int floatCount, int int32Count, int int16Count, int byteCount)
    {
        int Fits(int used, int n, int capacity, string region)
        {
            if (!append) used = 0;
            if (n < 0 || n > capacity - used)
                throw new InvalidOperationException("call buffer " + region + " region cannot take " + n + " elements (capacity " + capacity + ", " + used + " used)");
            return used;
        }
        int f = Fits(floats, floatCount, floatCap, "float"), i = Fits(int32s, int32Count, int32Cap, "int32");
        int s = Fits(int16s, int16Count, int16Cap, "int16"), b = Fits(bytes, byteCount, byteCap, "byte");
        return new Room
        {
            Floats = MemoryMarshal.Cast<byte, float>(block.Span(floatStart + 4 * f, 4 * floatCount)),
            Int32s = MemoryMarshal.Cast<byte, int>(block.Span(int32Start + 4 * i, 4 * int32Count)),
            Int16s = MemoryMarshal.Cast<byte, short>(block.Span(int16Start + 2 * s, 2 * int16Count)),
            Bytes = block.Span(byteStart + b, byteCount),
        };
    }

    /// <summary>Makes the room last reserved with the same arguments part of the content, as <paramref name="instructions"/> more instructions.</summary>
    internal void Commit(bool append, int instructions, int floatCount, int int32Count, int int16Count, int byteCount)
    {
        if (instructions < 0) throw new ArgumentOutOfRangeException(nameof(instructions), instructions, "instruction count must not be negative");
        if (!append) Reset();
        count += instructions;
        floats += floatCount;
        int32s += int32Count;
        int16s += int16Count;
        bytes += byteCount;
        // The block's size covers the furthest element written, as element-by-element appends leave it.
        if (floats > 0) block.Writable(floatStart, 4 * floats);
        if (int32s > 0) block.Writable(int32Start, 4 * int32s);
        if (int16s > 0) block.Writable(int16Start, 2 * int16s);
        if (bytes > 0) block.Writable(byteStart, bytes);
    }

    /// <summary>Writes the header and returns the buffer's address, with its size in bytes as the second result.</summary>
    [LuaName("finish")]
    public long Finish(out int size)
    {
        var header = block.Span(0, HeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(header, count);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], floatStart / 4);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], int32Start / 4);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], int16Start / 2);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], byteStart);
        size = byteStart + byteCap;
        return block.Address();
    }

    /// <summary>Frees the memory.</summary>
    [LuaName("free")] public void Dispose() => block.Dispose();
}
