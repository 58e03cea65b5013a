/*
 * Tests how the transporter cuts a byte stream back into packages, whatever the size of the pieces
 * it comes in. The tests push bytes straight into endReceive and compare the packages handed to
 * the callback, header included, with the encoded ones. Callbacks run inside endReceive, so
 * results can be checked as soon as it returns. Closing, a throwing callback and a failed send are
 * covered as well.
 */
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class TransporterTests
{
    /// <summary>
    /// Two packages have no body and one has 300 bytes, which needs more than one length byte.
    /// Encoded they take 16, 4, 304 and 4 bytes, 328 in total.
    /// </summary>
    private static readonly byte[][] Packages =
    [
        PackageProtocol.encode(PackageType.PKG_HANDSHAKE, "{\"code\":200}"u8),
        PackageProtocol.encode(PackageType.PKG_HEARTBEAT),
        PackageProtocol.encode(PackageType.PKG_DATA, Enumerable.Range(0, 300).Select(i => (byte)i).ToArray()),
        PackageProtocol.encode(PackageType.PKG_HEARTBEAT),
    ];

    private static (Transporter transporter, List<byte[]> received) Create()
    {
        var received = new List<byte[]>();
        var (socket, _) = InMemorySocket.CreatePair();
        return (new Transporter(socket, received.Add), received);
    }

    public static TheoryData<int[]> Splits => new()
    {
        new[] { 1 },            // the header split 1+3 and so on: one byte per message
        new[] { 1, 3 },         // header split 1+3 exactly
        new[] { 4 },            // header and body in separate messages
        new[] { 5, 2 },
        new[] { 17, 300 },      // end of one package and start of the next in one message
        new[] { 1000 },         // everything in one message
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Reassembles_packages_across_any_chunking(int[] pattern)
    {
        var stream = Packages.SelectMany(p => p).ToArray();
        var (transporter, received) = Create();
        int offset = 0;
        for (int i = 0; offset < stream.Length; i++)
        {
            // The pattern repeats until the stream is used up: { 5, 2 } gives pieces of 5, 2, 5, 2
            // and so on, and Min shortens the last one. With { 17, 300 } the first piece holds the
            // 16-byte handshake and one byte of the next header.
            int n = Math.Min(pattern[i % pattern.Length], stream.Length - offset);
            transporter.endReceive(stream[offset..(offset + n)]);
            offset += n;
        }
        Assert.Equal(Packages, received);
        // Being back at readHead shows that no partly read package is left over.
        Assert.Equal(TransportState.readHead, transporter.State);
    }

    [Fact]
    public void Every_split_point_of_two_packages_reassembles()
    {
        var stream = Packages[0].Concat(Packages[2]).ToArray();
        // Both ends are included, so the first and last rounds also pass an empty message, which
        // must change nothing. The stream has 16 + 304 = 320 bytes, giving 321 cuts.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var (transporter, received) = Create();
            transporter.endReceive(stream[..cut]);
            transporter.endReceive(stream[cut..]);
            Assert.Equal([Packages[0], Packages[2]], received);
        }
    }

    [Fact]
    public void A_long_announced_body_takes_room_only_as_its_bytes_arrive()
    {
        var body = Enumerable.Range(0, PackageProtocol.MaxBodyLength).Select(i => (byte)(i * 7)).ToArray();
        var package = PackageProtocol.encode(PackageType.PKG_DATA, body);
        var (transporter, received) = Create();
        // The counter covers this thread only, which works because endReceive does its work on the
        // caller's thread. The 16-byte slice made for the call counts towards the limit too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        transporter.endReceive(package[..16]);
        // A header announcing 16 MB and a few bytes of body hold a few bytes, not the announced length.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4096);
        for (int offset = 16; offset < package.Length; offset += 65536)
            transporter.endReceive(package[offset..Math.Min(offset + 65536, package.Length)]);
        Assert.Equal([package], received);
        Assert.Equal(TransportState.readHead, transporter.State);
    }

    [Fact]
    public void Empty_bodied_package_at_the_end_of_a_message_is_delivered_at_once()
    {
        var (transporter, received) = Create();
        transporter.endReceive(Packages[0][..3]);
        // Completes the header begun with 3 bytes and ends exactly on a heartbeat's header. No
        // further byte will come, so a reader that waited for a body would hold the heartbeat
        // back.
        transporter.endReceive([.. Packages[0][3..], .. Packages[1]]);
        Assert.Equal([Packages[0], Packages[1]], received);
    }

    [Fact]
    public async Task Closed_transporter_discards_input_even_mid_message()
    {
        var received = new List<byte[]>();
        var (socket, _) = InMemorySocket.CreatePair();
        Transporter? transporter = null;
        // The variable is declared beforehand so that the callback can close the transporter that
        // is calling it, while the second heartbeat is still waiting in the same input.
        transporter = new Transporter(socket, package => { received.Add(package); transporter!.close(); });
        transporter.endReceive([.. Packages[1], .. Packages[3]]);
        transporter.endReceive(Packages[1]);
        Assert.Single(received);
        Assert.Equal(TransportState.closed, transporter.State);
        Assert.False(await transporter.send(Packages[1]));
    }

    [Fact]
    public void Failing_callback_does_not_derail_the_next_package()
    {
        var received = new List<byte[]>();
        var (socket, _) = InMemorySocket.CreatePair();
        var transporter = new Transporter(socket, package =>
        {
            received.Add(package);
            // Throws only for the first package and after recording it, so the list shows both
            // that it was delivered and that the second one in the same input still followed.
            if (received.Count == 1)
                throw new InvalidOperationException("handler failed");
        });
        transporter.endReceive([.. Packages[0], .. Packages[2]]);
        Assert.Equal([Packages[0], Packages[2]], received);
    }

    [Fact]
    public async Task Failed_send_is_logged_and_reported()
    {
        using var log = new DeliveredLog();
        var (socket, _) = InMemorySocket.CreatePair();
        socket.Close();
        var transporter = new Transporter(socket, _ => { });
        // Sending on a closed socket must end in false and a log entry, not in an exception for
        // the caller.
        Assert.False(await transporter.send(Packages[1]));
        Assert.True(log.Contains(Brisa.Engine.Logging.LogLevel.Error, "================Transporter sendFail====================="));
    }
}
