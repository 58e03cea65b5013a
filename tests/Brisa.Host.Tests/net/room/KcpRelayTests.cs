/*
 * Sends messages of many sizes through a KCP session to an echo server and checks that they come
 * back whole, unchanged and in order. Between the two sits a UDP relay that delays, duplicates
 * and, in two of the cases, drops packets, with a fixed seed per case. A single loop on the test
 * thread sends, receives and updates the session until the echoes are complete or Patience runs
 * out.
 */
using System.Diagnostics;
using System.Net;
using Brisa.DevServers.Kcp;
using Brisa.DevServers.Relay;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Host.Tests.Net.Room;

[Collection(RoomCollection.Name)]
public class KcpRelayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(0.0, 11)]
    [InlineData(0.10, 12)]
    [InlineData(0.30, 13)]
    public void Messages_of_1_to_120000_bytes_echo_complete_and_in_order_over_a_lossy_reordering_link(double loss, int seed)
    {
        using var server = new KcpListener(new IPEndPoint(IPAddress.Loopback, 0), KcpSettings.Room)
        {
            MessageReceived = (peer, message) => peer.Send(message),
        };
        server.Start();
        var link = new LossyLink { Loss = loss, Duplicate = 0.1, MinDelayMilliseconds = 1, MaxDelayMilliseconds = 15, Seed = seed };
        using var relay = new LossyUdpRelay(server.LocalEndPoint, link);
        using var session = new KcpSession(7, KcpSettings.Room);
        // Connects to the relay's port, not the server's; otherwise the traffic would bypass the
        // faults.
        session.Connect("127.0.0.1", relay.LocalEndPoint.Port);

        var random = new Random(seed);
        // The 7 behind the largest message shows that a small one does not overtake it. The 40
        // random sizes lie between 1 and 2999, as the upper bound of Next is exclusive.
        int[] sizes = [1, 2, 100, 1375, 1376, 1377, 4000, 30_000, 64_000, 120_000, 7, .. Enumerable.Range(0, 40).Select(_ => random.Next(1, 3000))];
        var sent = sizes.Select(size =>
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            return bytes;
        }).ToList();

        var received = new List<byte[]>();
        // Must hold the largest message in sizes, because Recv is given this buffer for a whole
        // message.
        var buffer = new byte[120_000];
        var next = 0;
        var clock = Stopwatch.StartNew();
        while (received.Count < sent.Count && clock.Elapsed < Patience)
        {
            // Keep a few messages in flight so the send window is exercised without overflowing it.
            while (next < sent.Count && next - received.Count < 8)
            {
                Assert.Equal(sent[next].Length, session.Send(sent[next], 0, sent[next].Length));
                next++;
            }
            var size = session.Recv(buffer, 0, buffer.Length);
            if (size > 0)
                received.Add(buffer[..size]);
            // Runs on every pass, even when nothing arrived, because KCP sends, acknowledges and
            // resends from its update.
            session.Update();
        }

        // Checked first so that a timeout shows up as a wrong count and the loop below can index
        // received.
        Assert.Equal(sent.Count, received.Count);
        for (int i = 0; i < sent.Count; i++)
            Assert.True(sent[i].AsSpan().SequenceEqual(received[i]), $"message {i} of {sent[i].Length} bytes came back as {received[i].Length} different bytes");
        // Guards against a relay that passes everything through untouched, which would make the
        // test prove nothing. Without configured loss no drop is expected, but duplication is set
        // in every case.
        if (loss > 0)
            Assert.True(relay.Dropped > 0, "the relay dropped nothing");
        Assert.True(relay.Duplicated > 0, "the relay duplicated nothing");
    }
}
