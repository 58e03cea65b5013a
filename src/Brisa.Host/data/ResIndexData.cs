using System.Buffers.Binary;
using Brisa.Host.Bridge;

namespace Brisa.Host.Data;

/// <summary>One resource of the resource index: its id, its size in bytes and the MD5 digest of its content.</summary>
public readonly record struct ResIndexItem(uint ResId, uint Size, string Md5);

/// <summary>
/// Reads the resource index: a little-endian file of a 4-byte magic (the FNV-1a hash of "index res v2") and
/// 24-byte records (ResId, Size, 16 digest bytes).
/// </summary>
public static class ResIndexData
{
    /// <summary>The magic: <c>StringHash.Fnv1a32("index res v2")</c>.</summary>
    public static readonly uint Magic = StringHash.Fnv1a32("index res v2");

    const int RecordSize = 24;

    /// <summary>
    /// The records in file order; nothing for a wrong magic or a file under 4 bytes. Whole records only: a partial
    /// record at the end is left out rather than read past the data.
    /// </summary>
    public static List<ResIndexItem> Read(ReadOnlySpan<byte> bytes)
    {
        var items = new List<ResIndexItem>();
        if (bytes.Length < 4 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return items;
        for (int offset = 4; offset + RecordSize <= bytes.Length; offset += RecordSize)
        {
            var record = bytes.Slice(offset, RecordSize);
            items.Add(new ResIndexItem(
                BinaryPrimitives.ReadUInt32LittleEndian(record),
                BinaryPrimitives.ReadUInt32LittleEndian(record[4..]),
                Convert.ToHexStringLower(record.Slice(8, 16))));
        }
        return items;
    }
}
