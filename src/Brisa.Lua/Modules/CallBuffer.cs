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
    readonly BinaryBlock block;
    readonly int floatStart, int32Start, int16Start, byteStart;
    readonly int floatCap, int32Cap, int16Cap, byteCap;
    int count, floats, int32s, int16s, bytes;

    /// <summary>A buffer with room for the given number of elements per region.</summary>
    public CallBuffer(int floatCount, int int32Count, int int16Count, int byteCount)
    {
        if (floatCount < 0 || int32Count < 0 || int16Count < 0 || byteCount < 0)
            throw new ArgumentOutOfRangeException(nameof(floatCount), "call buffer region sizes must not be negative");
        floatCap = floatCount;
        int32Cap = int32Count;
        int16Cap = int16Count;
        byteCap = byteCount;
        floatStart = HeaderSize;
        checked
        {
            int32Start = floatStart + 4 * floatCount;
            int16Start = int32Start + 4 * int32Count;
            byteStart = int16Start + 2 * int16Count;
            block = new BinaryBlock(byteStart + byteCount);
        }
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

    [LuaName("byte")] public void Byte(double value) => block.WriteByte(byteStart + Take(ref bytes, byteCap, 1, "byte"), value);
    [LuaName("int16")] public void Int16(double value) => block.WriteInt16(int16Start + 2 * Take(ref int16s, int16Cap, 1, "int16"), value);

    /// <summary>Appends a signed value or an unsigned 32-bit hash, stored bit for bit.</summary>
    [LuaName("int32")] public void Int32(double value) => block.WriteInt32(int32Start + 4 * Take(ref int32s, int32Cap, 1, "int32"), value);

    [LuaName("float")] public void Float(double value) => block.WriteFloat(floatStart + 4 * Take(ref floats, floatCap, 1, "float"), value);

    /// <summary>Appends a text argument: its byte length to the int32 region and its bytes, unchanged, to the byte region.</summary>
    [LuaName("text")]
    public void Text(byte[] utf8)
    {
        if (int32s >= int32Cap) throw new InvalidOperationException("call buffer int32 region is full (" + int32Cap + " elements)");
        int at = Take(ref bytes, byteCap, utf8.Length, "byte");
        Int32(utf8.Length);
        block.WriteBytes(byteStart + at, utf8);
    }

    /// <summary>
    /// Replaces the content with <paramref name="instructions"/> instructions whose regions hold the given element
    /// counts; the caller then fills the regions (the bulk fill of "binaryblockutils").
    /// </summary>
    internal void Load(int instructions, int floatCount, int int32Count, int int16Count, int byteCount)
    {
        static void Fits(int n, int capacity, string region)
        {
            if (n < 0 || n > capacity) throw new InvalidOperationException("call buffer " + region + " region cannot take " + n + " elements (capacity " + capacity + ")");
        }
        Fits(floatCount, floatCap, "float");
        Fits(int32Count, int32Cap, "int32");
        Fits(int16Count, int16Cap, "int16");
        Fits(byteCount, byteCap, "byte");
        if (instructions < 0) throw new ArgumentOutOfRangeException(nameof(instructions), instructions, "instruction count must not be negative");
        count = instructions;
        floats = floatCount;
        int32s = int32Count;
        int16s = int16Count;
        bytes = byteCount;
    }

    internal Span<float> FloatRegion => MemoryMarshal.Cast<byte, float>(block.Writable(floatStart, 4 * floats));
    internal Span<int> Int32Region => MemoryMarshal.Cast<byte, int>(block.Writable(int32Start, 4 * int32s));
    internal Span<short> Int16Region => MemoryMarshal.Cast<byte, short>(block.Writable(int16Start, 2 * int16s));
    internal Span<byte> ByteRegion => block.Writable(byteStart, bytes);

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
