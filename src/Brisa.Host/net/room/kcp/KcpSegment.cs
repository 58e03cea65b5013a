using System.Buffers;

namespace Brisa.Host.Net.Room.Kcp;

/// <summary>One segment in a send or receive list, with its retransmission bookkeeping.</summary>
internal sealed class KcpSegment
{
    public uint Conv;
    public KcpCommand Command;
    public byte Fragment;
    public ushort Window;
    public uint Timestamp;
    public uint Serial;
    public uint Una;

    /// <summary>Time at which the segment is sent again unless acknowledged.</summary>
    public uint ResendAt;
    /// <summary>Current retransmission time-out of this segment.</summary>
    public uint Rto;
    /// <summary>How many later segments were acknowledged while this one was not.</summary>
    public uint FastAck;
    /// <summary>How many times the segment was sent.</summary>
    public uint Transmits;

    /// <summary>Payload storage; kept when the segment returns to the pool.</summary>
    public byte[] Buffer = [];
    public int Length;

    public Span<byte> Data => Buffer.AsSpan(0, Length);

    /// <summary>Makes room for <paramref name="capacity"/> payload bytes, keeping the current payload.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (Buffer.Length >= capacity)
            return;
        var grown = ArrayPool<byte>.Shared.Rent(capacity);
        Buffer.AsSpan(0, Length).CopyTo(grown);
        ReturnBuffer();
        Buffer = grown;
    }

    public void ReturnBuffer()
    {
        if (Buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(Buffer);
        Buffer = [];
    }

    public KcpHeader Header => new(Conv, Command, Fragment, Window, Timestamp, Serial, Una, (uint)Length);
}
