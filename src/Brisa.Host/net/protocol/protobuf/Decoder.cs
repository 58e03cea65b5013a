using System.Buffers.Binary;
using System.Text;

namespace Marlo.Protobuf;

/// <summary>Value readers of the binary codec; malformed input raises <see cref="InvalidDataException"/>.</summary>
public static class Decoder
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Reads a varint that must fit in 32 bits (at most 5 bytes).</summary>
    public static uint decodeUInt32(ReadOnlySpan<byte> buffer, ref int offset)
    {
        uint value = 0;
        for (int i = 0; i < 5; i++)
        {
            if (offset >= buffer.Length)
                throw new InvalidDataException($"varint truncated at byte {offset} of {buffer.Length}");
            byte b = buffer[offset++];
            if (i == 4 && b > 0x0F)
                throw new InvalidDataException($"varint above 32 bits at byte {offset - 1} (0x{b:X2})");
            value |= (uint)(b & 0x7F) << (7 * i);
            if (b < 0x80)
                return value;
        }
        throw new InvalidDataException("varint longer than 5 bytes");
    }

    /// <summary>Reads a zigzag varint: even n is n/2, odd n is −(n + 1)/2.</summary>
    public static int decodeSInt32(ReadOnlySpan<byte> buffer, ref int offset) => unzigzag(decodeUInt32(buffer, ref offset));

    public static int unzigzag(uint n) => (int)(n >> 1) ^ -(int)(n & 1);

    public static float decodeFloat(ReadOnlySpan<byte> buffer, ref int offset) =>
        BinaryPrimitives.ReadSingleLittleEndian(take(buffer, ref offset, 4));

    public static double decodeDouble(ReadOnlySpan<byte> buffer, ref int offset) =>
        BinaryPrimitives.ReadDoubleLittleEndian(take(buffer, ref offset, 8));

    /// <summary>Reads a varint length and that many UTF-8 bytes.</summary>
    public static string decodeString(ReadOnlySpan<byte> buffer, ref int offset)
    {
        var bytes = take(buffer, ref offset, decodeUInt32(buffer, ref offset));
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"string of {bytes.Length} bytes is not valid UTF-8"); }
    }

    /// <summary>The next <paramref name="count"/> bytes, or an error when fewer remain.</summary>
    public static ReadOnlySpan<byte> take(ReadOnlySpan<byte> buffer, ref int offset, uint count)
    {
        if (count > (uint)(buffer.Length - offset))
            throw new InvalidDataException($"{count} bytes wanted at byte {offset}, only {buffer.Length - offset} left");
        var slice = buffer.Slice(offset, (int)count);
        offset += (int)count;
        return slice;
    }
}
