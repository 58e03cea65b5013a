/*
 * Builds the binary call buffer that BatchCallDispatcher reads, so that tests can state
 * instructions as chained calls. Each call appends to one of four typed lists, Build lays the
 * lists out behind a 20-byte header, and Dispatch hands the bytes to the dispatcher. Order matters
 * only within a region: values of the same type must be appended in the order they will be read.
 */
using System.Buffers.Binary;
using System.Text;
using Brisa.Host.Bridge;

namespace Brisa.Host.Tests.Bridge;

/// <summary>Writes a call buffer from the layout alone: header, then floats, int32s, int16s and bytes, each region exactly sized.</summary>
public sealed class CallBlock
{
    readonly List<float> floats = [];
    readonly List<int> ints = [];
    readonly List<short> shorts = [];
    readonly List<byte> bytes = [];
    int count;

    /// <summary>
    /// Opcodes share the byte region with B and Text, so an instruction's byte operands must follow
    /// its opcode. Only this method raises the instruction count.
    /// </summary>
    public CallBlock Op(int op) { bytes.Add((byte)op); count++; return this; }
    public CallBlock Id(int id) { shorts.Add((short)id); return this; }
    /// <summary>
    /// Takes a long so that signed and unsigned 32-bit values both fit; the cast keeps the low 32
    /// bits, so 0xFFFFFFFF is stored as -1.
    /// </summary>
    public CallBlock I32(long v) { ints.Add((int)v); return this; }
    public CallBlock Hash(string name) => I32(StringHash.Fnv1a32(name));
    public CallBlock F(params float[] v) { floats.AddRange(v); return this; }
    public CallBlock B(int v) { bytes.Add((byte)v); return this; }
    public CallBlock Text(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        // The length counts UTF-8 bytes, not characters, and goes to the int32 region; the text
        // has no terminator.
        ints.Add(utf8.Length);
        bytes.AddRange(utf8);
        return this;
    }

    /// <summary>Element counts of the regions: floats, int32s, int16s, bytes.</summary>
    public (int, int, int, int) Sizes => (floats.Count, ints.Count, shorts.Count, bytes.Count);

    /// <summary>Overrides the instruction count written into the header.</summary>
    public int? Count { get; set; }

    public byte[] Build()
    {
        // Starts are byte offsets here, but the header stores them in elements of each region's
        // type. One float, int32, int16 and byte give starts 20, 24, 28 and 30, stored as 5, 6, 14
        // and 30.
        int floatStart = 20, int32Start = floatStart + 4 * floats.Count, int16Start = int32Start + 4 * ints.Count, byteStart = int16Start + 2 * shorts.Count;
        var data = new byte[byteStart + bytes.Count];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, Count ?? count);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], floatStart / 4);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], int32Start / 4);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], int16Start / 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], byteStart);
        for (int i = 0; i < floats.Count; i++) BinaryPrimitives.WriteSingleLittleEndian(span[(floatStart + 4 * i)..], floats[i]);
        for (int i = 0; i < ints.Count; i++) BinaryPrimitives.WriteInt32LittleEndian(span[(int32Start + 4 * i)..], ints[i]);
        for (int i = 0; i < shorts.Count; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(int16Start + 2 * i)..], shorts[i]);
        bytes.CopyTo(data, byteStart);
        return data;
    }

    public void Dispatch() => Dispatch(Build());

    /// <summary>Dispatches raw block bytes, telling the dispatcher their length.</summary>
    public static unsafe void Dispatch(byte[] data)
    {
        // Pins the array so the collector cannot move it; the pointer is valid only during this
        // call.
        fixed (byte* p = data) BatchCallDispatcher.Dispatch((IntPtr)p, data.Length);
    }
}
