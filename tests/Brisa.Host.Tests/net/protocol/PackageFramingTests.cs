using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class PackageFramingTests
{
    [Theory]
    [InlineData(PackageType.PKG_HEARTBEAT, 0, "03000000")]
    [InlineData(PackageType.PKG_DATA, 3, "04000003")]
    [InlineData(PackageType.PKG_HANDSHAKE, 0x1234, "01001234")]
    [InlineData(PackageType.PKG_KICK, 0xABCDEF, "05ABCDEF")]
    public void Header_carries_type_and_big_endian_three_byte_length(PackageType type, int length, string header)
    {
        var body = new byte[length];
        if (length > 0)
            body[^1] = 0x5A;
        var package = PackageProtocol.encode(type, body);
        Assert.Equal(header, Convert.ToHexString(package, 0, 4));
        Assert.Equal(4 + length, package.Length);
        Assert.Equal(length, PackageProtocol.readLength(package));
        var decoded = PackageProtocol.decode(package);
        Assert.Equal(type, decoded.type);
        Assert.Equal(body, decoded.body);
    }

    [Fact]
    public void Body_beyond_three_byte_length_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => PackageProtocol.encode(PackageType.PKG_DATA, new byte[PackageProtocol.MaxBodyLength + 1]));
    }

    [Fact]
    public void Single_decode_takes_the_rest_as_body_and_refuses_a_short_buffer()
    {
        var decoded = PackageProtocol.decode(Convert.FromHexString("0400000A0102"));
        Assert.Equal(new byte[] { 1, 2 }, decoded.body);
        Assert.Throws<InvalidDataException>(() => PackageProtocol.decode(new byte[] { 4, 0, 0 }));
    }

    public static TheoryData<string, int, string[]> SizedBuffers => new()
    {
        // two packages back to back, the second one empty
        { "04000002AABB" + "03000000", -1, ["4:AABB", "3:"] },
        // only the first size bytes count
        { "04000001AA" + "04000001BB", 5, ["4:AA"] },
        // unknown type: its header is skipped and reading goes on after it
        { "09000000" + "03000000", -1, ["3:"] },
        // a length past the bytes that remain is skipped; what follows its header still reads
        { "04000009" + "04000001CC", -1, ["4:CC"] },
        // a length past the remaining bytes but not past the whole size must not read out of range
        { "04000001AA" + "04000004BBBB", -1, ["4:AA"] },
        // trailing bytes shorter than a header are ignored
        { "03000000" + "0400", -1, ["3:"] },
    };

    [Theory]
    [MemberData(nameof(SizedBuffers))]
    public void Sized_decode_splits_packages_and_skips_bad_headers(string hex, int size, string[] expected)
    {
        var buffer = Convert.FromHexString(hex);
        var packages = PackageProtocol.decode(buffer, size < 0 ? buffer.Length : size);
        Assert.Equal(expected, packages.Select(p => $"{(int)p.type}:{Convert.ToHexString(p.body)}"));
    }
}
