using System.Buffers.Binary;
using Brisa.Host.Data;

namespace Brisa.Host.Tests.Data;

public sealed class ResIndexDataTests
{
    static byte[] Index(uint magic, int records, int extra = 0)
    {
        var bytes = new byte[4 + 24 * records + extra];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, magic);
        for (int r = 0; r < records; r++)
        {
            var record = bytes.AsSpan(4 + 24 * r, 24);
            BinaryPrimitives.WriteUInt32LittleEndian(record, (uint)(100 + r));
            BinaryPrimitives.WriteUInt32LittleEndian(record[4..], (uint)(2000 + r));
            for (int i = 0; i < 16; i++) record[8 + i] = (byte)(0xA0 + i + r);
        }
        return bytes;
    }

    [Fact]
    public void The_magic_is_the_hash_of_the_format_name() => Assert.Equal(1841426395u, ResIndexData.Magic);

    [Fact]
    public void Records_are_read_with_lower_case_digests()
    {
        var items = ResIndexData.Read(Index(ResIndexData.Magic, 2));
        Assert.Equal([new(100, 2000, "a0a1a2a3a4a5a6a7a8a9aaabacadaeaf"), new(101, 2001, "a1a2a3a4a5a6a7a8a9aaabacadaeafb0")], items);
    }

    [Theory]
    [InlineData(0, 2, 0, 0)]   // wrong magic
    [InlineData(1, 2, 23, 2)]  // a trailing partial record is left out
    [InlineData(1, 0, 0, 0)]   // magic only
    public void Only_whole_records_of_a_good_magic_count(int goodMagic, int records, int extra, int expected) =>
        Assert.Equal(expected, ResIndexData.Read(Index(goodMagic == 1 ? ResIndexData.Magic : 0xDEADBEEF, records, extra)).Count);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Fewer_than_four_bytes_give_nothing(int length) => Assert.Empty(ResIndexData.Read(new byte[length]));
}
