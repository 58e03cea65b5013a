/*
 * Pins the byte layout of the KCP header, so that a change which breaks the exchange with other
 * KCP ends is caught. The vectors are run through Encode and TryDecode in both directions, short
 * buffers are checked apart, and the last test compares whole datagrams from two KcpControl
 * instances joined by hand.
 */
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Host.Tests.Net.Room.Kcp;

public class KcpHeaderTests
{
    /// <summary>
    /// Multi-byte fields have their lowest byte first: 0x01020304 becomes 04030201. The groups are
    /// conversation, command, fragment, window, timestamp, serial, una and length, 4+1+1+2+4+4+4+4
    /// = 24 bytes.
    /// </summary>
    public static TheoryData<KcpHeader, string> Vectors => new()
    {
        {
            new KcpHeader(0x01020304, KcpCommand.Push, 2, 0x0080, 0x11223344, 5, 3, 0x10),
            "04030201 51 02 8000 44332211 05000000 03000000 10000000"
        },
        {
            new KcpHeader(0xFFFFFFFF, KcpCommand.Ack, 0, 0xFFFF, 0, 0x80000000, 0x7FFFFFFF, 0),
            "FFFFFFFF 52 00 FFFF 00000000 00000080 FFFFFF7F 00000000"
        },
        {
            new KcpHeader(1, KcpCommand.WindowProbe, 0, 0, 0xDEADBEEF, 0, 0, 0),
            "01000000 53 00 0000 EFBEADDE 00000000 00000000 00000000"
        },
        {
            new KcpHeader(1, KcpCommand.WindowTell, 0, 300, 1, 2, 3, 4),
            "01000000 54 00 2C01 01000000 02000000 03000000 04000000"
        },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodes_and_decodes_little_endian_fields(KcpHeader header, string hex)
    {
        // FromHexString accepts no spaces, so the grouping is removed first.
        var expected = Convert.FromHexString(hex.Replace(" ", ""));
        var encoded = new byte[KcpHeader.Size];
        header.Encode(encoded);
        Assert.Equal(expected, encoded);
        Assert.True(KcpHeader.TryDecode(expected, out var decoded));
        Assert.Equal(header, decoded);
    }

    [Fact]
    public void Decoding_fewer_than_24_bytes_fails()
    {
        Assert.False(KcpHeader.TryDecode(new byte[23], out _));
        // Decoding reports a short buffer by returning false, but encoding throws.
        Assert.Throws<ArgumentException>(() => new KcpHeader().Encode(new byte[23]));
    }

    [Fact]
    public void First_push_and_its_acknowledgement_match_the_wire_format()
    {
        var fromA = new List<byte[]>();
        var fromB = new List<byte[]>();
        var a = new KcpControl(7, d => fromA.Add(d.ToArray()));
        var b = new KcpControl(7, d => fromB.Add(d.ToArray()));
        a.SetNoDelay(0, 10, 0, 1);
        b.SetNoDelay(0, 10, 0, 1);
        Assert.Equal(0, a.Send("hi"u8));
        a.Update(1000);

        var push = Assert.Single(fromA);
        Assert.Equal(Convert.FromHexString("07000000" + "51" + "00" + "8000" + "E8030000" + "00000000" + "00000000" + "02000000" + "6869"), push);

        // The first Update starts b's clock at 1003. With an interval of 10 the acknowledgement
        // then leaves in the flush at 1013.
        b.Update(1003);
        Assert.Equal(0, b.Input(push));
        b.Update(1013);
        // The message waits unread, so the advertised window is one less; una names the next expected serial.
        var ack = Assert.Single(fromB);
        // The acknowledgement echoes the push's timestamp, 1000 or 0x3E8, and not b's own time.
        Assert.Equal(Convert.FromHexString("07000000" + "52" + "00" + "7F00" + "E8030000" + "00000000" + "01000000" + "00000000"), ack);
    }
}
