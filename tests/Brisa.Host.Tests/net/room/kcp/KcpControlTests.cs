/*
 * Tests how KcpControl cuts messages into segments, limits what is in flight, resends and
 * reassembles, without sockets or a real clock. Many tests build a SimulatedLink, apply settings,
 * queue data on end A and call Step to move time and datagrams on; Collect or CollectBytes then
 * reads end B. They judge the sender by the segments logged in SentByA and SentByB, and cause
 * losses through the Drop predicate. Others drive a lone KcpControl with chosen times: Send
 * queues, Update flushes what is due, and Input takes hand-built datagrams. Message data comes
 * from seeded generators, so the content repeats from run to run.
 */
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Host.Tests.Net.Room.Kcp;

public class KcpControlTests
{
    /// <summary>
    /// Congestion control is on and fast resend is off, so a lost segment can come back only
    /// through a timeout. The window and back-off tests depend on both.
    /// </summary>
    private static readonly KcpSettings Classic = new() { NoDelay = 0, Interval = 10, FastResend = 0, NoCongestionWindow = false, SendWindow = 32 };

    /// <summary>
    /// The same size and seed give the same bytes again, and different seeds make swapped or
    /// mixed-up messages show in a comparison.
    /// </summary>
    private static byte[] Message(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Steps the link until B has received <paramref name="count"/> messages or the step budget runs out.</summary>
    private static List<byte[]> Collect(SimulatedLink link, int count, int maxSteps = 200_000)
    {
        // The list may hold fewer messages than asked for when the steps run out, so callers check
        // the count. It may also hold more, because each step drains everything B has ready. A
        // negative Recv result ends the inner loop.
        var received = new List<byte[]>();
        var buffer = new byte[200_000];
        for (var step = 0; step < maxSteps && received.Count < count; step++)
        {
            link.Step();
            int size;
            while ((size = link.B.Recv(buffer)) >= 0)
                received.Add(buffer.AsSpan(0, size).ToArray());
        }
        return received;
    }

    [Fact]
    public void A_message_larger_than_the_mtu_travels_as_numbered_fragments()
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        var message = Message(5000, 1);
        Assert.Equal(0, link.A.Send(message));
        link.Step();

        var pushes = link.SentByA.Where(s => s.Header.Command == KcpCommand.Push).Select(s => s.Header).ToList();
        // Fragment numbers count down to 0, which marks the last piece. With an MTU of 1400 and a
        // 24-byte header a segment carries 1376 bytes, so 5000 = 3 * 1376 + 872.
        Assert.Equal([3, 2, 1, 0], pushes.Select(h => (int)h.Fragment));
        Assert.Equal([1376, 1376, 1376, 872], pushes.Select(h => (int)h.Length));
        Assert.All(link.SentByA, s => Assert.True(s.Header.Length + KcpHeader.Size <= 1400));

        var received = Collect(link, 1);
        Assert.Equal(message, Assert.Single(received));
    }

    [Fact]
    public void An_incomplete_message_is_not_delivered_and_a_small_buffer_keeps_it()
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        // Loses the first copy of the last fragment and lets its resend through. This relies on
        // the link logging a segment in SentByA before it asks Drop: the count is 1 for the first
        // copy and 2 for the next.
        link.Drop = (toB, h) => toB && h is { Command: KcpCommand.Push, Fragment: 0 } && link.SentByA.Count(s => s.Header.Serial == h.Serial) == 1;
        var message = Message(3000, 2);
        link.A.Send(message);
        link.Step();
        link.Step();
        Assert.Equal(-1, link.B.PeekSize());
        // The buffer would hold all 3000 bytes, so -2 speaks of the missing fragment and not of
        // the size. Too small a buffer gives -3, as checked below.
        Assert.Equal(-2, link.B.Recv(new byte[4000]));

        for (var i = 0; i < 50 && link.B.PeekSize() < 0; i++)
            link.Step();
        Assert.Equal(3000, link.B.PeekSize());
        // One byte too few. The refused read must leave the message queued, or the exact-size read
        // after it would find nothing.
        Assert.Equal(-3, link.B.Recv(new byte[2999]));
        var buffer = new byte[3000];
        Assert.Equal(3000, link.B.Recv(buffer));
        Assert.Equal(message, buffer);
    }

    [Fact]
    public void Stream_mode_merges_small_sends_into_unnumbered_segments()
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        // Merging happens on the sending side, but both ends are set alike.
        link.A.StreamMode = link.B.StreamMode = true;
        var stream = Message(3000, 4);
        link.A.Send(stream.AsSpan(0, 10));
        link.A.Send(stream.AsSpan(10, 20));
        // The three sends are 10, 20 and 2970 bytes and no Step comes between them, so the later
        // ones can still fill the waiting tail segment.
        link.A.Send(stream.AsSpan(30));
        link.Step();

        var pushes = link.SentByA.Where(s => s.Header.Command == KcpCommand.Push).Select(s => s.Header).ToList();
        // 3000 bytes pack into 1376 + 1376 + 248. Kept as separate messages, the sends would have
        // made segments of 10, 20, 1376, 1376 and 218 bytes.
        Assert.Equal([1376, 1376, 248], pushes.Select(h => (int)h.Length));
        Assert.All(pushes, h => Assert.Equal(0, h.Fragment));
        // With fragment number 0 each segment is delivered as a message of its own. The three
        // reads therefore don't match the three sends, and only the joined bytes can be compared.
        Assert.Equal(stream, Collect(link, 3).SelectMany(m => m).ToArray());
    }

    [Fact]
    public void The_congestion_window_opens_from_one_segment_and_closes_on_a_timeout()
    {
        var link = new SimulatedLink();
        link.Apply(Classic);
        for (var i = 0; i < 50; i++)
            link.A.Send(Message(10, i));
        while (!link.SentByA.Any(s => s.Header.Command == KcpCommand.Push))
            link.Step();
        // Fifty segments wait and the send window would allow 32, so the single push shows the
        // congestion window at work.
        Assert.Single(link.SentByA, s => s.Header.Command == KcpCommand.Push);

        Assert.Equal(50, Collect(link, 50).Count);
        // Acknowledgements of the 50 segments have opened the window, which may not grow past what
        // the peer advertises.
        Assert.InRange(link.A.CongestionWindow, 3, link.A.RemoteWindow);

        // Nothing reaches B from here on, so no acknowledgement can come back and the next segment
        // has to time out.
        link.Drop = (toB, _) => toB;
        link.A.Send(Message(10, 99));
        while (link.A.TimeoutRetransmits == 0)
            link.Step();
        Assert.Equal(1, link.A.CongestionWindow);
    }

    /// <summary>
    /// The limit is 127 fragments of 1376 bytes, 174,752 bytes in all. One byte more would need a
    /// 128th fragment and gives -2, while an empty message gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1376, 0)]
    [InlineData(127 * 1376, 0)]
    [InlineData(127 * 1376 + 1, -2)]
    [InlineData(0, -1)]
    public void Send_refuses_messages_needing_too_many_fragments(int size, int expected)
    {
        var control = new KcpControl(1, _ => { });
        Assert.Equal(expected, control.Send(new byte[size]));
        // Adding 1375 before the division rounds up: 1 byte gives 1376 / 1376 = 1 segment. A
        // refused message must leave nothing queued.
        Assert.Equal(expected == 0 ? (size + 1375) / 1376 : 0, control.WaitSnd);
    }

    /// <summary>
    /// Each row holds the loss rate, the seed for link and messages, and whether the congestion
    /// window is used.
    /// </summary>
    public static TheoryData<double, int, bool> LossyCases => new()
    {
        { 0.0, 11, false },
        { 0.1, 12, false },
        { 0.3, 13, false },
        { 0.1, 14, true },
    };

    [Theory]
    [MemberData(nameof(LossyCases))]
    public void Everything_arrives_complete_and_in_order_through_loss_duplication_and_reordering(double loss, int seed, bool congestionControl)
    {
        var link = new SimulatedLink(seed, loss, duplicate: 0.05, minDelay: 5, maxDelay: 60);
        link.Apply(congestionControl ? Classic : KcpSettings.Room);
        // The first sizes straddle the 1376-byte segment limit and go up to 120,000 bytes, or 88
        // fragments. The 200 others lie between 1 and 700 bytes: 1, 38, 75 and so on, wrapping at
        // 700.
        var sizes = new[] { 1, 2, 100, 1375, 1376, 1377, 5000, 30000, 120_000 }
            .Concat(Enumerable.Range(0, 200).Select(i => 1 + i * 37 % 700)).ToArray();
        // Spacing the seeds by 1000 gives each of the 209 messages its own seed, also across the
        // test cases.
        var sent = sizes.Select((s, i) => Message(s, seed * 1000 + i)).ToList();
        foreach (var message in sent)
            Assert.Equal(0, link.A.Send(message));

        var received = Collect(link, sent.Count);

        Assert.Equal(sent.Count, received.Count);
        for (var i = 0; i < sent.Count; i++)
            Assert.True(sent[i].AsSpan().SequenceEqual(received[i]), $"message {i} of {sent[i].Length} bytes differs");
        Assert.False(link.A.IsDeadLink);
        // Under loss, full delivery is possible only through resends, so one of the counters must
        // have moved. Nothing is asked of the lossless case, where delay and reordering may cause
        // resends too.
        if (loss > 0)
            Assert.True(link.A.TimeoutRetransmits + link.A.FastRetransmits > 0);
    }

    [Fact]
    public void The_sender_never_has_more_segments_in_flight_than_its_send_window()
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room with { SendWindow = 4 });
        var acksBlocked = true;
        // Pushes still reach B, but its answers are lost. The lambda reads the captured flag on
        // each call, so clearing it later opens the way back without a new predicate.
        link.Drop = (toB, h) => !toB && acksBlocked;
        for (var i = 0; i < 20; i++)
            link.A.Send(Message(10, i));
        for (var i = 0; i < 100; i++)
            link.Step();

        // Resends during the 100 steps repeat the same serials, hence Distinct. Serial 4 would
        // mean that the window of 4 had moved without an acknowledgement.
        Assert.Equal([0u, 1u, 2u, 3u], link.SentByA.Where(s => s.Header.Command == KcpCommand.Push).Select(s => s.Header.Serial).Distinct().Order());

        acksBlocked = false;
        var received = Collect(link, 20, maxSteps: 10_000);
        Assert.Equal(20, received.Count);
        // B may have read the last message before A heard its acknowledgement; one more step lets
        // that arrive and empties A's queue.
        link.Step();
        Assert.Equal(0, link.A.WaitSnd);
    }

    [Fact]
    public void A_zero_remote_window_is_probed_until_the_receiver_reads_again()
    {
        var link = new SimulatedLink();
        // A's own window is larger than the 128 segments B advertises, so the receiver's window is
        // what stops the sender.
        link.Apply(KcpSettings.Room with { SendWindow = 256 });
        for (var i = 0; i < 300; i++)
            link.A.Send(Message(8, i));

        // B does not read: its queue fills, it advertises a zero window, and A must ask.
        for (var i = 0; i < 1000; i++)
            link.Step();
        Assert.Equal(0, link.A.RemoteWindow);
        // Serials start at 0, so 128 unread segments take 0 to 127. The remaining 172 messages
        // must stay with A.
        Assert.True(link.SentByA.Where(s => s.Header.Command == KcpCommand.Push).Max(s => s.Header.Serial) < 128);
        var probes = link.SentByA.Where(s => s.Header.Command == KcpCommand.WindowProbe).Select(s => s.At).ToList();
        Assert.NotEmpty(probes);
        // B answers a probe with a WindowTell; looking only from the first probe on leaves out
        // anything sent earlier.
        Assert.Contains(link.SentByB, s => s.Header.Command == KcpCommand.WindowTell && s.At >= probes[0]);
        // Probes back off: every gap is longer than the one before.
        var gaps = probes.Zip(probes.Skip(1), (x, y) => y - x).ToList();
        Assert.True(gaps.Zip(gaps.Skip(1), (x, y) => y > x).All(b => b));

        var received = Collect(link, 300, maxSteps: 100_000);
        Assert.Equal(300, received.Count);
        // Once B has read everything it must advertise the full 128 again, and A must have learned
        // of it.
        Assert.Equal(128, link.A.RemoteWindow);
    }

    [Fact]
    public void Duplicate_acknowledgements_trigger_a_fast_resend_before_the_timeout()
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        var firstDropped = false;
        // The assignment at the end is reached only for a push of serial 0 while the flag is still
        // false. It yields true and sets the flag, so the first copy is dropped and later ones
        // pass.
        link.Drop = (toB, h) => toB && h is { Command: KcpCommand.Push, Serial: 0 } && !firstDropped && (firstDropped = true);
        // One message per step, so that each acknowledgement of a later segment comes in its own datagram.
        for (var i = 0; i < 5; i++)
        {
            link.A.Send(Message(10, i));
            link.Step();
        }

        var received = Collect(link, 5);

        Assert.Equal(5, received.Count);
        var sends = link.SentByA.Where(s => s.Header is { Command: KcpCommand.Push, Serial: 0 }).Select(s => s.At).ToList();
        Assert.Equal(2, sends.Count);
        // A segment with no round trip measured waits at least 200 ms for its timeout, so a
        // shorter gap must come from fast resend. The two counters below confirm it.
        Assert.True(sends[1] - sends[0] < 200, $"resent after {sends[1] - sends[0]} ms");
        Assert.Equal(1, link.A.FastRetransmits);
        Assert.Equal(0, link.A.TimeoutRetransmits);
    }

    [Fact]
    public void Unacknowledged_segments_are_resent_with_growing_timeouts_until_the_link_is_dead()
    {
        var link = new SimulatedLink();
        link.Apply(Classic);
        // The link counts as dead once a segment has been sent six times: the first transmission
        // and five resends.
        link.A.DeadLink = 6;
        link.Drop = (toB, h) => toB;
        link.A.Send(Message(10, 0));
        for (var i = 0; i < 100_000 && !link.A.IsDeadLink; i++)
            link.Step();

        var sends = link.SentByA.Where(s => s.Header.Command == KcpCommand.Push).Select(s => s.At).ToList();
        Assert.True(link.A.IsDeadLink);
        Assert.Equal(6, sends.Count);
        // No round trip measured: the first time-out is the default 200 ms (+1/8 extra), then it doubles.
        var gaps = sends.Zip(sends.Skip(1), (x, y) => (int)(y - x)).ToList();
        // 200 ms plus an eighth is 225 ms, and the resend then waits for a flush, which comes
        // every 10 ms. The range leaves room for that rounding.
        Assert.InRange(gaps[0], 220, 240);
        Assert.Equal([400, 800, 1600, 3200], gaps.Skip(1));
        Assert.Equal(5, link.A.TimeoutRetransmits);
        Assert.Equal(0, link.A.FastRetransmits);
    }

    [Fact]
    public void Round_trip_samples_set_the_retransmission_timeout()
    {
        // A fixed delay of 40 ms each way makes a round trip of 80 ms, to which waiting for the
        // next flush can add a little.
        var link = new SimulatedLink(minDelay: 40, maxDelay: 40);
        link.Apply(KcpSettings.Room);
        for (var i = 0; i < 20; i++)
        {
            link.A.Send(Message(10, i));
            // Waiting for each delivery before the next send keeps the segments apart, so the
            // estimate is built from separate samples and not from one burst.
            Collect(link, 1);
        }
        Assert.InRange(link.A.SmoothedRtt, 75, 100);
        Assert.InRange(link.A.Rto, link.A.SmoothedRtt, link.A.SmoothedRtt + 60);
    }

    public static TheoryData<string, string, int> MalformedCases
    {
        get
        {
            // The slices count hex digits, two to a byte. The 24-byte header takes 48 digits:
            // [..46] leaves 23 bytes, [..40] cuts off the four-byte length field, and digits 10
            // and 11 are the fragment number. Cutting the last two digits removes one payload byte
            // while the length field still counts it.
            var push = Segment(0x11223344, 0x51, serial: 0, "6869");
            return new()
            {
                { "empty", "", -1 },
                { "23 bytes", push[..46], -1 },
                { "another conversation", Segment(0x11223345, 0x51, 0, "6869"), -1 },
                { "length past the end", push[..^2], -2 },
                { "length 2^32-1", Segment(0x11223344, 0x51, 0, "") [..40] + "FFFFFFFF", -2 },
                { "unknown command", Segment(0x11223344, 0x50, 0, "6869"), -3 },
                { "fragment number 128", push[..10] + "80" + push[12..], -3 },
                { "good push then a foreign one", push + Segment(0x99, 0x51, 1, "6869"), -1 },
                { "good push then a truncated one", push + Segment(0x11223344, 0x51, 1, "686970")[..^2], -2 },
            };
        }
    }

    private static string Segment(uint conv, byte command, uint serial, string payloadHex)
    {
        var header = new byte[KcpHeader.Size];
        // The advertised window of 5 differs from the 128 both ends start with, so a header that
        // was wrongly applied would show in RemoteWindow.
        new KcpHeader(conv, (KcpCommand)command, 0, 5, 1000, serial, 0, (uint)(payloadHex.Length / 2)).Encode(header);
        return Convert.ToHexString(header) + payloadHex;
    }

    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void A_malformed_datagram_is_dropped_whole_and_changes_nothing(string _, string hex, int expected)
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        link.Step();

        Assert.Equal(expected, link.B.Input(Convert.FromHexString(hex)));

        // The cases that begin with a good push matter here. Had it been taken in before the fault
        // behind it was found, an acknowledgement would be waiting and the window would read 5.
        Assert.Equal(0, link.B.PendingAcks);
        Assert.Equal(128, link.B.RemoteWindow);
        Assert.Equal(-1, link.B.PeekSize());
        // A's first segment has serial 0, like the pushes above. If one of those had been stored,
        // the real segment would look like a duplicate and the message would arrive wrong.
        var message = Message(2000, 3);
        link.A.Send(message);
        Assert.Equal(message, Assert.Single(Collect(link, 1)));
    }

    [Fact]
    public void Check_names_the_next_flush_or_the_earliest_resend()
    {
        var control = new KcpControl(1, _ => { });
        // Before the first Update there is no schedule, so Check answers with the time it was
        // given: update at once.
        Assert.Equal(5000u, control.Check(5000));
        control.SetNoDelay(1, 20, 2, 1);
        control.Update(5000);
        Assert.Equal(5020u, control.Check(5005));
        control.Send(new byte[10]);
        control.Update(5020);
        // The fresh segment is due for resend at 5020 + 200 ms; the next flush (5040) comes first.
        Assert.Equal(5040u, control.Check(5021));
        // Both the flush and the resend are overdue at 5300. Check then returns the current time,
        // never one that has passed.
        Assert.Equal(5300u, control.Check(5300));
    }

    /// <summary>A control block with fast resend after one acknowledgement, its datagrams collected.</summary>
    private static (KcpControl Control, List<byte[]> Sent) FastResender()
    {
        var sent = new List<byte[]>();
        var control = new KcpControl(1, d => sent.Add(d.ToArray()));
        control.SetNoDelay(1, 10, 1, 1);
        return (control, sent);
    }

    private static byte[] Ack(uint serial, uint timestamp)
    {
        var datagram = new byte[KcpHeader.Size];
        // The una field is 0, so the datagram confirms just the named serial and leaves segment 0
        // waiting. The first argument must match the conversation number given to FastResender's
        // control.
        new KcpHeader(1, KcpCommand.Ack, 0, 128, timestamp, serial, 0, 0).Encode(datagram);
        return datagram;
    }

    /// <summary>
    /// For the wrap, take start 0xFFFFFFFB: segment 0 goes out ten ms later, at 5, and offset -6
    /// gives 0xFFFFFFFF. As plain unsigned numbers that looks later than 5, so the times must be
    /// compared by their signed difference.
    /// </summary>
    public static TheoryData<uint, int, bool> FastAckCases => new()
    {
        // segment 0 sent at the time given, segment 1 ten milliseconds later; an acknowledgement of
        // segment 1 whose echoed send time is that offset from segment 0's counts towards resending 0?
        { 5000, 10, true },
        { 5000, 0, true },              // sent in the same flush
        { 5000, -1, false },            // sent before segment 0's last transmission
        { 0xFFFF_FFFB, 10, true },      // later, across the clock's wrap
        { 0xFFFF_FFFB, -6, false },
        { 0x0000_0003, -10, false },    // earlier, across the wrap
    };

    [Theory]
    [MemberData(nameof(FastAckCases))]
    public void Fast_resend_counts_an_acknowledgement_only_of_a_segment_sent_at_or_after_the_waiting_one(uint start, int offset, bool counted)
    {
        var (control, sent) = FastResender();
        control.Update(start);
        control.Send(new byte[10]);
        control.Update(start + 10);
        control.Send(new byte[10]);
        control.Update(start + 20);
        // The first Update had nothing to send. Segment 0 left at start + 10 and segment 1 at
        // start + 20, each in its own datagram.
        Assert.Equal(2, sent.Count);

        control.Advance(start + 30);
        Assert.Equal(0, control.Input(Ack(1, (uint)(start + 10 + offset))));
        control.Update(start + 30);

        // Segment 0 has waited only 20 ms, too short for a timeout. A third datagram can therefore
        // come only from the acknowledgement having been counted.
        Assert.Equal(counted ? 1 : 0, control.FastRetransmits);
        Assert.Equal(counted ? 3 : 2, sent.Count);
        Assert.Equal(0, control.TimeoutRetransmits);
    }

    [Fact]
    public void A_fast_resent_segment_waits_for_acknowledgements_of_sends_after_its_resend()
    {
        var (control, sent) = FastResender();
        control.Update(5000);
        // Segments 0 to 3 leave at 5010, 5020, 5030 and 5040, the times that the acknowledgements
        // below echo.
        for (uint i = 0; i < 4; i++)
        {
            control.Send(new byte[10]);
            control.Update(5010 + 10 * i);
        }
        control.Advance(5050);
        control.Input(Ack(1, 5020));
        control.Update(5050);
        Assert.Equal(1, control.FastRetransmits);   // segment 0, sent again at 5050

        // Acknowledgements of 2 and 3, sent before the resend, arrive: they say nothing about the new copy.
        control.Input(Ack(2, 5030));
        control.Input(Ack(3, 5040));
        control.Update(5060);
        Assert.Equal(1, control.FastRetransmits);

        control.Send(new byte[10]);
        control.Update(5070);
        // Segment 4 left at 5070, after the copy of segment 0 sent at 5050. Its acknowledgement
        // does show that the copy was overtaken, so it counts and brings a second fast resend.
        control.Input(Ack(4, 5070));
        control.Update(5080);
        Assert.Equal(2, control.FastRetransmits);
        Assert.Equal(7, sent.Count);   // segments 0-4, and segment 0 twice more
    }

    [Fact]
    public void A_bulk_transfer_over_a_lossy_reordering_link_sends_under_30_percent_more_datagrams_than_over_a_perfect_one()
    {
        // A message every 10 ms flush, one-way delays of 40-60 ms (later datagrams overtake earlier
        // ones), 10 % of the datagrams lost. Each transmission is lost with 10 %: 1.11x is the least.
        int Datagrams(double loss, int minDelay, int maxDelay)
        {
            var link = new SimulatedLink(seed: 5, loss, minDelay: minDelay, maxDelay: maxDelay);
            link.Apply(KcpSettings.Room);
            var buffer = new byte[2000];
            var received = 0;
            for (var step = 0; step < 100_000 && received < 2000; step++)
            {
                // One 1000-byte message per step for 2000 steps; the later steps only let the rest
                // arrive. Two such segments don't fit in a 1400-byte datagram, so each
                // transmission is a datagram of its own.
                if (step < 2000)
                    Assert.Equal(0, link.A.Send(Message(1000, step)));
                link.Step();
                while (link.B.Recv(buffer) >= 0)
                    received++;
            }
            Assert.Equal(2000, received);
            return link.DatagramsFromA;
        }

        var perfect = Datagrams(loss: 0, minDelay: 50, maxDelay: 50);
        var lossy = Datagrams(loss: 0.1, minDelay: 40, maxDelay: 60);
        Assert.Equal(2000, perfect);
        // The bounds are 2220 and 2600 datagrams. The lower one is 2000 / 0.9, the cost of the
        // losses alone; what lies above it is needless resending, for instance of segments that
        // were only overtaken.
        Assert.InRange(lossy, 2000 * 1.11, perfect * 1.3);
    }

    /// <summary>Steps the link until B has read <paramref name="size"/> bytes in all.</summary>
    private static byte[] CollectBytes(SimulatedLink link, int size)
    {
        // Stream mode doesn't keep the borders between sends, so progress is counted in bytes and
        // not in messages.
        var received = new List<byte>();
        var buffer = new byte[200_000];
        for (var step = 0; step < 10_000 && received.Count < size; step++)
        {
            link.Step();
            int n;
            while ((n = link.B.Recv(buffer)) >= 0)
                received.AddRange(buffer.AsSpan(0, n));
        }
        return [.. received];
    }

    /// <summary>
    /// With 10 bytes queued the tail has room for 1366 more, and 127 new segments may follow, which
    /// makes 128 waiting. Sending no bytes is accepted here, whereas message mode answers -1.
    /// </summary>
    public static TheoryData<int, int, int, int> StreamSendCases => new()
    {
        // bytes already queued, bytes sent, result, segments waiting afterwards (MSS 1376, at most 127 added)
        { 10, 1366 + 127 * 1376, 0, 128 },
        { 10, 1366 + 127 * 1376 + 1, -2, 1 },       // refused whole: the queued tail is not extended
        { 0, 127 * 1376, 0, 127 },
        { 0, 127 * 1376 + 1, -2, 0 },
        { 1376, 127 * 1376 + 1, -2, 1 },           // a full tail takes nothing
        { 10, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(StreamSendCases))]
    public void Stream_mode_checks_the_whole_size_before_it_queues_a_byte(int queued, int size, int result, int waiting)
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        link.A.StreamMode = link.B.StreamMode = true;
        var first = Message(queued, 1);
        var second = Message(size, 2);
        if (queued > 0)
            Assert.Equal(0, link.A.Send(first));

        // No Step has run yet, so the first bytes are still queued and their segment can be
        // extended.
        Assert.Equal(result, link.A.Send(second));
        Assert.Equal(waiting, link.A.WaitSnd);

        // A retry after a refusal duplicates nothing: the peer reads exactly what was accepted.
        byte[] marker = [1, 2, 3, 4, 5];
        Assert.Equal(0, link.A.Send(marker));
        // After a refusal the marker must follow the first bytes directly. Any part of the refused
        // data left in the queue would show up between them.
        byte[] expected = [.. first, .. result == 0 ? second : [], .. marker];
        Assert.Equal(expected, CollectBytes(link, expected.Length));
    }

    /// <summary>
    /// An MTU of 500 leaves 476 bytes for the payload after the 24-byte header. A waiting segment
    /// of 476 bytes fits, while those of 1000 and 1376 bytes block the change, because segments
    /// already cut are not cut again.
    /// </summary>
    public static TheoryData<string, int, bool, int, int> MtuCases => new()
    {
        // case, message waiting (bytes), already sent and unacknowledged, new MTU, result
        { "nothing waiting", 0, false, 100, 0 },
        { "below 50 bytes", 0, false, 49, -1 },
        { "a queued segment longer than the new payload size", 1376, false, 500, -2 },
        { "a queued segment that still fits", 476, false, 500, 0 },
        { "a sent segment longer than the new payload size", 1000, true, 500, -2 },
        { "a larger MTU", 1376, true, 3000, 0 },
    };

    [Theory]
    [MemberData(nameof(MtuCases))]
    public void The_mtu_is_refused_below_the_size_of_waiting_segments_and_flushing_goes_on(string _, int waiting, bool sent, int mtu, int result)
    {
        var link = new SimulatedLink();
        link.Apply(KcpSettings.Room);
        var first = Message(waiting, 1);
        if (waiting > 0)
            Assert.Equal(0, link.A.Send(first));
        // In the cases that step, the first copy is lost, so the segment is still unacknowledged
        // when the MTU changes and has to be resent afterwards.
        link.Drop = (toB, _) => toB;
        if (sent)
            link.Step();
        link.Drop = null;

        Assert.Equal(result, link.A.SetMtu(mtu));
        // A refused change must leave the default MTU in force, and the 3000-byte message sent
        // next is cut by whichever MTU holds.
        var effective = result == 0 ? mtu : KcpControl.DefaultMtu;
        Assert.Equal(effective, link.A.Mtu);

        var second = Message(3000, 2);
        Assert.Equal(0, link.A.Send(second));
        var received = Collect(link, waiting > 0 ? 2 : 1, maxSteps: 10_000);
        Assert.Equal(waiting > 0 ? [first, second] : [second], received);
        // The lower bound of 1 makes sure that the link did record a datagram from A.
        Assert.InRange(link.LargestDatagramFromA, 1, effective);
    }
}
