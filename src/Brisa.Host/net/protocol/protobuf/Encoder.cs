using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Marlo.Protobuf;

/// <summary>Value writers of the binary codec: varints, zigzag, floats, length-prefixed text.</summary>
public static class Encoder
{
    /// <summary>Base-128 varint of an unsigned 32-bit value, least significant group first.</summary>
    public static byte[] encodeUInt32(uint value)
    {
        var writer = new ArrayBufferWriter<byte>(5);
        writeUInt32(writer, value);
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>Zigzag varint of a signed 32-bit value.</summary>
    public static byte[] encodeSInt32(int value) => encodeUInt32(zigzag(value));

    /// <summary>Maps signed to unsigned so that small magnitudes stay short: (n &lt;&lt; 1) ^ (n &gt;&gt; 31).</summary>
    public static uint zigzag(int value) => (uint)((value << 1) ^ (value >> 31));

    public static void writeUInt32(IBufferWriter<byte> writer, uint value)
    {
        var span = writer.GetSpan(5);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        writer.Advance(n);
    }

    public static void writeSInt32(IBufferWriter<byte> writer, int value) => writeUInt32(writer, zigzag(value));

    /// <summary>IEEE-754 single, little-endian.</summary>
    public static void writeFloat(IBufferWriter<byte> writer, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(writer.GetSpan(4), value);
        writer.Advance(4);
    }

    /// <summary>IEEE-754 double, little-endian.</summary>
    public static void writeDouble(IBufferWriter<byte> writer, double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(writer.GetSpan(8), value);
        writer.Advance(8);
    }

    /// <summary>Varint of the UTF-8 byte length, then the bytes.</summary>
    public static void writeString(IBufferWriter<byte> writer, string value)
    {
        int length = byteLength(value);
        writeUInt32(writer, (uint)length);
        Encoding.UTF8.GetBytes(value, writer.GetSpan(length));
        writer.Advance(length);
    }

    /// <summary>Varint length, then already-encoded bytes.</summary>
    public static void writeBytes(IBufferWriter<byte> writer, ReadOnlySpan<byte> bytes)
    {
        writeUInt32(writer, (uint)bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>UTF-8 byte count of a text.</summary>
    public static int byteLength(string text) => Encoding.UTF8.GetByteCount(text);
}
