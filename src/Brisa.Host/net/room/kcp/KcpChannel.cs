using Brisa.Engine.Logging;

namespace Brisa.Host.Net.Room.Kcp;

/// <summary>
/// A <see cref="KcpControl"/> behind a lock, with the immediate-acknowledgement and write-delay
/// behaviour of <see cref="KcpSettings"/>. Every member may be called from any thread.
/// </summary>
public sealed class KcpChannel
{
    private readonly object _gate = new();
    private readonly KcpControl _control;

    /// <summary>Creates the channel of conversation <paramref name="conv"/>, writing datagrams to <paramref name="output"/> (called under the lock).</summary>
    public KcpChannel(uint conv, KcpSettings settings, KcpOutput output)
    {
        _control = new KcpControl(conv, output);
        settings.Apply(_control);
        AckNoDelay = settings.AckNoDelay;
        WriteDelay = settings.WriteDelay;
        Update(KcpClock.Now);
    }

    public uint Conv => _control.Conv;
    public bool AckNoDelay { get; }
    public bool WriteDelay { get; }
    /// <summary>Datagrams rejected as malformed since the channel was created.</summary>
    public long DroppedDatagrams { get; private set; }

    public bool IsDeadLink
    {
        get { lock (_gate) return _control.IsDeadLink; }
    }

    public int WaitSnd
    {
        get { lock (_gate) return _control.WaitSnd; }
    }

    /// <summary>Queues a message (flushed at once unless <see cref="WriteDelay"/>); negative on failure.</summary>
    public int Send(ReadOnlySpan<byte> message)
    {
        lock (_gate)
        {
            if (_control.IsDeadLink)
                return -4;
            var result = _control.Send(message);
            if (result < 0)
                return result;
            if (!WriteDelay)
            {
                _control.Advance(KcpClock.Now);
                _control.Flush();
            }
            return message.Length;
        }
    }

    /// <summary>Feeds a received datagram; false when it was malformed and dropped.</summary>
    public bool Input(ReadOnlySpan<byte> datagram)
    {
        lock (_gate)
        {
            _control.Advance(KcpClock.Now);
            if (_control.Input(datagram) < 0)
            {
                DroppedDatagrams++;
                return false;
            }
            if (AckNoDelay && _control.PendingAcks > 0)
                _control.Flush();
            return true;
        }
    }

    /// <summary>
    /// Takes one complete message into <paramref name="buffer"/>: its size, 0 when none is complete,
    /// or -3 when it did not fit (the message is then dropped and logged).
    /// </summary>
    public int Receive(Span<byte> buffer)
    {
        lock (_gate)
        {
            var size = _control.Recv(buffer);
            if (size == -3)
            {
                size = _control.Skip();
                Log.Warning($"KCP message of {size} bytes dropped: the receive buffer holds {buffer.Length}");
                return -3;
            }
            return Math.Max(size, 0);
        }
    }

    /// <summary>Size of the next complete message, or -1 when none is complete.</summary>
    public int PeekSize()
    {
        lock (_gate) return _control.PeekSize();
    }

    public void Update(uint now)
    {
        lock (_gate) _control.Update(now);
    }

    /// <summary>Milliseconds from <paramref name="now"/> until the next update is due.</summary>
    public int MillisecondsToUpdate(uint now)
    {
        lock (_gate) return (int)(_control.Check(now) - now);
    }
}
