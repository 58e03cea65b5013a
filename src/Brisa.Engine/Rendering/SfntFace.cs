using System.Buffers.Binary;

namespace Brisa.Engine.Rendering;

/// <summary>
/// Turns a font file into one standalone TrueType/OpenType face. A font collection (".ttc")
/// holds several faces that share tables; rasterisers that take a single face need the chosen
/// face's tables copied out behind a table directory of their own.
/// </summary>
public static class SfntFace
{
    private const uint CollectionTag = 0x74746366;   // "ttcf"
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeTag = 0x4F54544F;     // "OTTO"
    private const uint AppleTrueTypeTag = 0x74727565; // "true"
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    /// <summary>True when the bytes start like a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces in a collection; 1 for a single-face font.</summary>
    /// <exception cref="InvalidDataException">The collection header is truncated or its face count impossible.</exception>
    public static int FaceCount(byte[] data)
    {
        if (!IsCollection(data)) return 1;
        Require(data, 0, 12, "collection header");
        uint count = ReadU32(data, 8);
        if (count == 0 || count > (data.Length - 12) / 4)
            throw new InvalidDataException($"font collection claims {count} faces in {data.Length} bytes");
        return (int)count;
    }

    /// <summary>
    /// The standalone face at <paramref name="faceIndex"/>. A single-face font is returned unchanged
    /// (index 0 only). Throws <see cref="InvalidDataException"/> for truncated or malformed data.
    /// </summary>
    public static byte[] Extract(byte[] data, int faceIndex)
    {
        if (!IsCollection(data))
        {
            ReadFaceHeader(data, 0);
            if (faceIndex != 0)
                throw new ArgumentOutOfRangeException(nameof(faceIndex), $"a single-face font has only face 0, asked for {faceIndex}");
            return data;
        }

        int faceCount = FaceCount(data);
        if ((uint)faceIndex >= (uint)faceCount)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"the collection has {faceCount} faces, asked for {faceIndex}");
        long faceOffset = ReadU32(data, 12 + 4 * faceIndex);
        int tableCount = ReadFaceHeader(data, faceOffset);

        // Lay the tables out again, each 4-byte aligned, right after the new directory.
        var tables = new (uint Tag, uint Checksum, long Offset, int Length)[tableCount];
        long outputSize = HeaderSize + (long)RecordSize * tableCount;
        for (int i = 0; i < tableCount; i++)
        {
            long record = faceOffset + HeaderSize + (long)RecordSize * i;
            uint tag = ReadU32(data, record);
            long offset = ReadU32(data, record + 8);
            long length = ReadU32(data, record + 12);
            Require(data, offset, length, $"table '{TagName(tag)}'");
            tables[i] = (tag, ReadU32(data, record + 4), offset, (int)length);
            outputSize += Align4(length);
        }
        if (outputSize > int.MaxValue)
            throw new InvalidDataException($"face {faceIndex} is too large ({outputSize} bytes)");

        var output = new byte[outputSize];
        data.AsSpan((int)faceOffset, HeaderSize).CopyTo(output);
        long next = HeaderSize + (long)RecordSize * tableCount;
        for (int i = 0; i < tableCount; i++)
        {
            var t = tables[i];
            var record = output.AsSpan(HeaderSize + RecordSize * i, RecordSize);
            BinaryPrimitives.WriteUInt32BigEndian(record, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)next);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)t.Length);
            data.AsSpan((int)t.Offset, t.Length).CopyTo(output.AsSpan((int)next));
            next += Align4(t.Length);
        }
        return output;
    }

    /// <summary>Checks the face header at <paramref name="offset"/> and returns its table count.</summary>
    private static int ReadFaceHeader(byte[] data, long offset)
    {
        Require(data, offset, HeaderSize, "face header");
        uint version = ReadU32(data, offset);
        if (version is not (TrueTypeVersion or OpenTypeTag or AppleTrueTypeTag))
            throw new InvalidDataException($"not a TrueType/OpenType face at offset {offset}: version 0x{version:X8}");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
        Require(data, offset + HeaderSize, (long)RecordSize * tableCount, "table directory");
        return tableCount;
    }

    private static void Require(byte[] data, long offset, long length, string what)
    {
        if (offset < 0 || length < 0 || offset + length > data.Length)
            throw new InvalidDataException($"font data truncated: {what} needs bytes {offset}..{offset + length} of {data.Length}");
    }

    private static uint ReadU32(byte[] data, long offset) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)offset, 4));

    private static long Align4(long n) => (n + 3) & ~3L;

    private static string TagName(uint tag) => string.Concat(
        (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF));
}
