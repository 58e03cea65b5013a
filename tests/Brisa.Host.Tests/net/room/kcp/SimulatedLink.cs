using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Host.Tests.Net.Room.Kcp;

/// <summary>
/// Two control blocks joined by an in-memory link with seeded loss, duplication and delay jitter
/// (which reorders), driven by a manual millisecond clock.
/// </summary>
internal sealed class SimulatedLink
{
    private readonly Random _random;
    private readonly List<(uint At, long Order, bool ToB, byte[] Data)> _inFlight = [];
    private long _order;

    public SimulatedLink(int seed = 1, double loss = 0, double duplicate = 0, int minDelay = 5, int maxDelay = 5, uint conv = 0x11223344)
    {
        _random = new Random(seed);
        Loss = loss;
        Duplicate = duplicate;
        MinDelay = minDelay;
        MaxDelay = maxDelay;
        A = new KcpControl(conv, d => Transmit(d, toB: true));
        B = new KcpControl(conv, d => Transmit(d, toB: false));
    }

    public KcpControl A { get; }
    public KcpControl B { get; }
    public uint Now { get; private set; } = 1000;
    public double Loss { get; set; }
    public double Duplicate { get; set; }
    public int MinDelay { get; set; }
    public int MaxDelay { get; set; }
    /// <summary>Every segment each side put on the wire, with the time it was sent.</summary>
    public List<(uint At, KcpHeader Header)> SentByA { get; } = [];
    public List<(uint At, KcpHeader Header)> SentByB { get; } = [];
    /// <summary>Datagrams each side handed to the link, lost ones included.</summary>
    public int DatagramsFromA { get; private set; }
    public int DatagramsFromB { get; private set; }
    /// <summary>Bytes of the longest datagram A handed to the link.</summary>
    public int LargestDatagramFromA { get; private set; }
    /// <summary>Drops a chosen segment on its way (besides random loss); true means drop.</summary>
    public Func<bool, KcpHeader, bool>? Drop { get; set; }

    public void Apply(KcpSettings settings)
    {
        settings.Apply(A);
        settings.Apply(B);
    }

    /// <summary>Advances the clock, delivers what is due, then updates both sides.</summary>
    public void Step(uint milliseconds = 10)
    {
        Now += milliseconds;
        var due = _inFlight.Where(p => (int)(Now - p.At) >= 0).OrderBy(p => p.At).ThenBy(p => p.Order).ToList();
        foreach (var packet in due)
        {
            _inFlight.Remove(packet);
            var target = packet.ToB ? B : A;
            target.Advance(Now);
            Assert.Equal(0, target.Input(packet.Data));
        }
        A.Update(Now);
        B.Update(Now);
    }

    private void Transmit(ReadOnlySpan<byte> datagram, bool toB)
    {
        var bytes = datagram.ToArray();
        var log = toB ? SentByA : SentByB;
        if (toB)
        {
            DatagramsFromA++;
            LargestDatagramFromA = Math.Max(LargestDatagramFromA, bytes.Length);
        }
        else
            DatagramsFromB++;
        var kept = new List<byte>();
        for (var rest = bytes.AsSpan(); KcpHeader.TryDecode(rest, out var header); rest = rest[(KcpHeader.Size + (int)header.Length)..])
        {
            log.Add((Now, header));
            if (Drop?.Invoke(toB, header) != true)
                kept.AddRange(rest[..(KcpHeader.Size + (int)header.Length)]);
        }
        if (kept.Count == 0 || _random.NextDouble() < Loss)
            return;
        var copies = _random.NextDouble() < Duplicate ? 2 : 1;
        for (var i = 0; i < copies; i++)
            _inFlight.Add((Now + (uint)_random.Next(MinDelay, MaxDelay + 1), _order++, toB, kept.ToArray()));
    }
}
