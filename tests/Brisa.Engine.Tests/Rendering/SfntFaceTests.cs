/*
 * Checks how SfntFace extracts one face of a font collection as a font of its own.
 * TwoFaceCollection writes a tiny collection by hand, Tables parses the directory of an extracted
 * face so its contents can be compared with the source arrays, and Malformed pairs ways of
 * damaging the collection with the error text each must give. The tables hold filler bytes, so
 * only the container structure is tested, not glyphs.
 */
using System.Buffers.Binary;
using System.Text;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

public class SfntFaceTests
{
    /// <summary>
    /// The lengths 6, 4 and 3 matter more than the contents: two of them are not multiples of four,
    /// so extraction has to pad tables to keep offsets aligned.
    /// </summary>
    private static readonly byte[] Head = [1, 2, 3, 4, 5, 6];
    private static readonly byte[] Name = [7, 8, 9, 10];
    private static readonly byte[] Glyf = [11, 12, 13];

    /// <summary>A collection of two faces that share the 'head' table, like real collections do.</summary>
    private static byte[] TwoFaceCollection()
    {
        var file = new List<byte>();
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); file.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); file.AddRange(b); }
        // Reads the four letters as a big-endian number so that U32 writes them back in the same
        // order.
        uint Tag(string t) => BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(t));

        // header (12 + 2*4), face 0 directory (12 + 2*16), face 1 directory (12 + 2*16), tables
        const int face0 = 20, face1 = face0 + 44, tables = face1 + 44;
        // These come to 108, 116 and 120. Bytes are only ever appended, so the writes below must
        // match the layout exactly; changing a table's size or a directory entry means changing
        // these constants too.
        const int headAt = tables, nameAt = headAt + 8, glyfAt = nameAt + 4;
        U32(Tag("ttcf")); U32(0x00010000); U32(2); U32(face0); U32(face1);
        U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
        U32(Tag("head")); U32(0xAAAA0001); U32(headAt); U32((uint)Head.Length);
        U32(Tag("name")); U32(0xAAAA0002); U32(nameAt); U32((uint)Name.Length);
        U32(Tag("OTTO")); U16(2); U16(32); U16(1); U16(0);
        U32(Tag("glyf")); U32(0xBBBB0001); U32(glyfAt); U32((uint)Glyf.Length);
        U32(Tag("head")); U32(0xAAAA0001); U32(headAt); U32((uint)Head.Length);
        // Two zero bytes fill the 6-byte table up to 8, where nameAt expects the next one.
        file.AddRange(Head); file.AddRange([0, 0]);
        file.AddRange(Name);
        file.AddRange(Glyf);
        return file.ToArray();
    }

    /// <summary>
    /// Offsets are taken from the start of the given array, so this reads a standalone face, not
    /// one still inside a collection.
    /// </summary>
    private static (string Tag, uint Checksum, byte[] Bytes, uint Offset)[] Tables(byte[] face)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        return Enumerable.Range(0, count).Select(i =>
        {
            // Each 16-byte record holds tag, checksum, offset and length, after a 12-byte header.
            var r = face.AsSpan(12 + 16 * i, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            return (Encoding.ASCII.GetString(r[..4]), BinaryPrimitives.ReadUInt32BigEndian(r[4..]),
                face.AsSpan((int)offset, length).ToArray(), offset);
        }).ToArray();
    }

    [Theory]
    [InlineData(0, 0x00010000u, "head", "name")]
    [InlineData(1, 0x4F54544Fu, "glyf", "head")]
    public void Extracted_face_is_standalone_with_its_own_tables(int index, uint version, string first, string second)
    {
        var collection = TwoFaceCollection();
        Assert.True(SfntFace.IsCollection(collection));
        Assert.Equal(2, SfntFace.FaceCount(collection));

        var face = SfntFace.Extract(collection, index);

        Assert.False(SfntFace.IsCollection(face));
        Assert.Equal(version, BinaryPrimitives.ReadUInt32BigEndian(face));
        var tables = Tables(face);
        Assert.Equal([first, second], tables.Select(t => t.Tag));
        var expected = new Dictionary<string, byte[]> { ["head"] = Head, ["name"] = Name, ["glyf"] = Glyf };
        foreach (var t in tables)
        {
            Assert.Equal(expected[t.Tag], t.Bytes);
            Assert.Equal(0u, t.Offset % 4);
            // With two tables the directory ends at 12 + 16 × 2 = 44, so no table may start
            // earlier.
            Assert.True(t.Offset >= 12 + 16 * tables.Length, $"table {t.Tag} at {t.Offset} overlaps the directory");
        }
        // The checksum is an invented value, so finding it here shows that it was carried over
        // from the collection's directory and not recomputed.
        Assert.Equal(0xAAAA0001u, tables.Single(t => t.Tag == "head").Checksum);
        // The face must keep working after the collection buffer is reused.
        Array.Clear(collection);
        Assert.Equal(expected[first], Tables(face)[0].Bytes);
    }

    [Fact]
    public void Single_face_font_is_returned_as_is()
    {
        var face = SfntFace.Extract(TwoFaceCollection(), 1);
        // A font that is not a collection comes back as the same array, not a copy, so the caller
        // shares it with the result. Index 0 is then the only valid one.
        Assert.Same(face, SfntFace.Extract(face, 0));
        Assert.Equal(1, SfntFace.FaceCount(face));
        Assert.Throws<ArgumentOutOfRangeException>(() => SfntFace.Extract(face, 1));
    }

    /// <summary>
    /// Some rows patch a single byte of a big-endian field. Byte 8 is the top byte of the face
    /// count, turning 2 into 0xFF000002 = 4278190082; byte 11 is its lowest, giving 0. Byte 16
    /// starts the second face's offset and byte 20 the first face's version.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, string> Malformed => new()
    {
        { "face index past the end", c => c, 2, "has 2 faces, asked for 2" },
        { "truncated header", c => c[..10], 0, "collection header" },
        { "face offsets past the end", c => c[..16], 1, "claims 2 faces in 16 bytes" },
        { "absurd face count", c => { c[8] = 0xFF; return c; }, 0, "claims 4278190082 faces" },
        { "empty collection", c => { c[11] = 0; return c; }, 0, "claims 0 faces" },
        { "face directory past the end", c => { c[16] = 0x7F; return c; }, 1, "face header" },
        { "table past the end", c => c[..^2], 1, "table 'glyf'" },
        { "bad face version", c => { c[20] = 0x42; return c; }, 0, "version 0x42010000" },
        { "not a font at all", _ => Encoding.ASCII.GetBytes("<html>not a font</html>"), 0, "not a TrueType/OpenType face" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_data_fails_with_a_clear_error(string _, Func<byte[], byte[]> damage, int index, string message)
    {
        // Each case builds its own collection, since several rows change the array in place.
        var data = damage(TwoFaceCollection());
        var e = Assert.ThrowsAny<Exception>(() => SfntFace.Extract(data, index));
        // A bad index and damaged data raise different exception types, so either is accepted and
        // the message tells the cases apart.
        Assert.True(e is InvalidDataException or ArgumentOutOfRangeException, e.ToString());
        Assert.Contains(message, e.Message);
    }
}
