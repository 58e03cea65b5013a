using System.Buffers.Binary;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// Datagrams from the peer into a fresh KCP control block with the room's settings that has sent three messages of its
/// own: each datagram is fed to <see cref="KcpControl.Input"/>, then the clock moves 10 ms, the block updates and every
/// complete message is taken. The input is a series of datagrams, each a little-endian 16-bit length and its bytes (a
/// length past the end takes the rest). Seeds are what a second control block answered in a simulated conversation.
/// The block refuses a datagram with a negative result and never throws.
/// </summary>
public sealed class KcpTarget : IFuzzTarget
{
    private const uint Conv = 0x0A0B0C0D;
    private static readonly byte[][] OwnMessages = [[1, 2, 3], new byte[3000], [.. "hello"u8]];
    private readonly byte[] message = new byte[KcpControl.DefaultReceiveWindow * KcpControl.DefaultMtu];

    public string Name => "kcp";
    public IReadOnlyList<byte[]> Seeds { get; } = Conversation();
    public IReadOnlyList<byte[]> Tokens { get; } = [[0x0D, 0x0C, 0x0B, 0x0A], [0x51], [0x52], [0x53], [0x54], [0x7F], [0xFF, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x00, 0x80]];

    // The block's buffers and its own messages, then per received byte its segments and pooled payload arrays.
    public long AllocationBound(int inputLength) => 16L * inputLength + 96 * 1024;

    public bool Run(byte[] input)
    {
        var control = Victim();
        uint clock = 0;
        bool accepted = input.Length > 0;
        foreach (var datagram in Datagrams(input))
        {
            int result = control.Input(datagram.Span);
            if (result is not (0 or -1 or -2 or -3))
                throw new InvalidOperationException($"Input answered {result}");
            accepted &= result == 0;
            clock += 10;
            control.Update(clock);
            control.Check(clock);
            int size;
            while ((size = control.Recv(message)) >= 0)
            {
                if (size > message.Length)
                    throw new InvalidOperationException($"Recv answered {size} for a buffer of {message.Length}");
            }
            if (size is not (-1 or -2))
                throw new InvalidOperationException($"Recv answered {size} for a buffer of {message.Length}");
        }
        return accepted;
    }

    public void Dispose() { }

    private static KcpControl Victim(KcpOutput? output = null)
    {
        var control = new KcpControl(Conv, output ?? (_ => { }));
        KcpSettings.Room.Apply(control);
        foreach (var own in OwnMessages)
            control.Send(own);
        control.Update(0);
        return control;
    }

    private static IEnumerable<ReadOnlyMemory<byte>> Datagrams(byte[] input)
    {
        for (int at = 0; at < input.Length;)
        {
            int length = at + 2 <= input.Length ? BinaryPrimitives.ReadUInt16LittleEndian(input.AsSpan(at)) : int.MaxValue;
            at = Math.Min(at + 2, input.Length);
            length = Math.Min(length, input.Length - at);
            yield return input.AsMemory(at, length);
            at += length;
        }
    }

    /// <summary>
    /// The victim's conversation with a second block that receives what it sends and answers two messages: every
    /// datagram the second block sent, framed as the input expects, as one seed, and each datagram as a seed of its own.
    /// </summary>
    private static List<byte[]> Conversation()
    {
        var toPeer = new List<byte[]>();
        var toVictim = new List<byte[]>();
        var victim = Victim(d => toPeer.Add(d.ToArray()));
        var peer = new KcpControl(Conv, d => toVictim.Add(d.ToArray()));
        KcpSettings.Room.Apply(peer);
        peer.Send("reply"u8);
        peer.Send(new byte[2000]);
        var taken = new byte[8192];
        for (uint clock = 0; clock <= 200; clock += 10)
        {
            foreach (var d in toPeer) peer.Input(d);
            toPeer.Clear();
            peer.Update(clock);
            while (peer.Recv(taken) >= 0) { }
            victim.Update(clock);
        }
        static byte[] Framed(IEnumerable<byte[]> datagrams) =>
            [.. datagrams.SelectMany(d => (byte[])[(byte)d.Length, (byte)(d.Length >> 8), .. d])];
        return [Framed(toVictim), .. toVictim.Select(d => Framed([d]))];
    }
}
