namespace Brisa.Host.Net.Room.Kcp;

/// <summary>Receives one datagram that the control block wants sent to the peer.</summary>
public delegate void KcpOutput(ReadOnlySpan<byte> datagram);

/// <summary>
/// One side of a KCP conversation: an ARQ protocol giving reliable, ordered messages over an
/// unreliable datagram link. Not thread-safe; the owner serialises every call.
/// Time is a wrapping millisecond clock supplied by the owner through <see cref="Update"/>.
/// </summary>
public sealed class KcpControl
{
    public const int DefaultMtu = 1400;
    public const int DefaultSendWindow = 32;
    /// <summary>Default receive window; also the most fragments one message may have, minus one.</summary>
    public const int DefaultReceiveWindow = 128;
    public const int DefaultInterval = 100;
    public const int DefaultDeadLink = 20;
    public const int DefaultFastResendLimit = 5;

    private const int RtoNoDelayMin = 30;
    private const int RtoNormalMin = 100;
    private const int RtoDefault = 200;
    private const int RtoMax = 60000;
    private const int ProbeInitial = 7000;
    private const int ProbeLimit = 120000;
    private const int ThresholdInitial = 2;
    private const int ThresholdMin = 2;
    private const int AskSend = 1;
    private const int AskTell = 2;
    private const int MaxPooledSegments = 512;

    private readonly KcpOutput _output;
    private readonly Queue<KcpSegment> _sendQueue = new();
    private KcpSegment? _sendQueueTail;
    private readonly List<KcpSegment> _sendBuffer = [];
    private readonly Queue<KcpSegment> _receiveQueue = new();
    private readonly List<KcpSegment> _receiveBuffer = [];
    private readonly List<(uint Serial, uint Timestamp)> _ackList = [];
    private readonly Stack<KcpSegment> _pool = new();

    private byte[] _flushBuffer;
    private uint _sendUna, _sendNext, _receiveNext;
    private uint _ssthresh = ThresholdInitial;
    private int _rxRttVal, _rxSrtt, _rxRto = RtoDefault, _rxMinRto = RtoNormalMin;
    private uint _sendWindow = DefaultSendWindow, _receiveWindow = DefaultReceiveWindow, _remoteWindow = DefaultReceiveWindow;
    private uint _cwnd, _incr, _probe;
    private uint _current, _interval = DefaultInterval, _flushAt = DefaultInterval;
    private uint _probeAt, _probeWait;
    private int _noDelay;
    private bool _updated, _noCongestionWindow;
    private int _fastResend;

    /// <summary>Creates a control block for conversation <paramref name="conv"/> that sends through <paramref name="output"/>.</summary>
    public KcpControl(uint conv, KcpOutput output)
    {
        Conv = conv;
        _output = output;
        Mtu = DefaultMtu;
        Mss = DefaultMtu - KcpHeader.Size;
        _flushBuffer = new byte[(DefaultMtu + KcpHeader.Size) * 3];
    }

    /// <summary>Conversation id carried by every segment; both sides must agree.</summary>
    public uint Conv { get; }
    /// <summary>Largest datagram sent, header included.</summary>
    public int Mtu { get; private set; }
    /// <summary>Largest payload of one segment.</summary>
    public int Mss { get; private set; }
    /// <summary>Stream mode: messages are merged into a byte stream and not fragment-numbered.</summary>
    public bool StreamMode { get; set; }
    /// <summary>Sends of one segment after which the link is declared dead.</summary>
    public int DeadLink { get; set; } = DefaultDeadLink;
    /// <summary>Most transmissions of a segment that fast resend may still cause; 0 or less means no limit.</summary>
    public int FastResendLimit { get; set; } = DefaultFastResendLimit;
    /// <summary>True once a segment was sent <see cref="DeadLink"/> times without acknowledgement.</summary>
    public bool IsDeadLink { get; private set; }
    /// <summary>Retransmissions caused by time-outs so far.</summary>
    public long TimeoutRetransmits { get; private set; }
    /// <summary>Retransmissions caused by fast resend so far.</summary>
    public long FastRetransmits { get; private set; }
    public int Rto => _rxRto;
    public int SmoothedRtt => _rxSrtt;
    public int Interval => (int)_interval;
    public int SendWindow => (int)_sendWindow;
    public int ReceiveWindow => (int)_receiveWindow;
    /// <summary>Receive window the peer last advertised.</summary>
    public int RemoteWindow => (int)_remoteWindow;
    public int CongestionWindow => (int)_cwnd;
    /// <summary>Segments waiting to be sent or acknowledged.</summary>
    public int WaitSnd => _sendBuffer.Count + _sendQueue.Count;
    /// <summary>Acknowledgements collected by <see cref="Input"/> and not yet flushed.</summary>
    public int PendingAcks => _ackList.Count;

    /// <summary>
    /// Queues a message. Returns 0, or -1 for an empty message in message mode and -2 when the
    /// message needs as many fragments as the default receive window or more. In stream mode the
    /// bytes first fill the last queued segment; the size check counts only the segments added.
    /// A refused message leaves the queue as it was.
    /// </summary>
    public int Send(ReadOnlySpan<byte> data)
    {
        if (!StreamMode && data.IsEmpty)
            return -1;
        var tail = StreamMode && _sendQueue.Count > 0 && _sendQueueTail is { } last && last.Length < Mss ? last : null;
        var intoTail = tail == null ? 0 : Math.Min(data.Length, Mss - tail.Length);
        var count = (data.Length - intoTail + Mss - 1) / Mss;
        if (count >= DefaultReceiveWindow)
            return -2;

        if (tail != null && intoTail > 0)
        {
            tail.EnsureCapacity(tail.Length + intoTail);
            data[..intoTail].CopyTo(tail.Buffer.AsSpan(tail.Length));
            tail.Length += intoTail;
            data = data[intoTail..];
        }
        for (var i = 0; i < count; i++)
        {
            var size = Math.Min(data.Length, Mss);
            var segment = RentSegment(size);
            data[..size].CopyTo(segment.Buffer);
            segment.Length = size;
            segment.Fragment = StreamMode ? (byte)0 : (byte)(count - i - 1);
            _sendQueue.Enqueue(segment);
            _sendQueueTail = segment;
            data = data[size..];
        }
        return 0;
    }

    /// <summary>Size of the next complete message, or -1 when none is complete.</summary>
    public int PeekSize()
    {
        if (!_receiveQueue.TryPeek(out var first))
            return -1;
        if (first.Fragment == 0)
            return first.Length;
        if (_receiveQueue.Count < first.Fragment + 1)
            return -1;
        var size = 0;
        foreach (var segment in _receiveQueue)
        {
            size += segment.Length;
            if (segment.Fragment == 0)
                break;
        }
        return size;
    }

    /// <summary>
    /// Takes the next complete message into <paramref name="buffer"/> and returns its size;
    /// -1 when nothing was received, -2 when the next message is incomplete, -3 when it does not fit.
    /// </summary>
    public int Recv(Span<byte> buffer)
    {
        var size = CheckNextMessage(buffer.Length);
        if (size < 0)
            return size;
        TakeNextMessage(buffer);
        return size;
    }

    /// <summary>Discards the next complete message whatever its size; returns its size or -1/-2 as <see cref="Recv"/>.</summary>
    public int Skip()
    {
        var size = CheckNextMessage(int.MaxValue);
        if (size < 0)
            return size;
        TakeNextMessage(Span<byte>.Empty);
        return size;
    }

    private int CheckNextMessage(int room)
    {
        if (_receiveQueue.Count == 0)
            return -1;
        var size = PeekSize();
        if (size < 0)
            return -2;
        return size > room ? -3 : size;
    }

    private void TakeNextMessage(Span<byte> buffer)
    {
        var recover = _receiveQueue.Count >= _receiveWindow;
        var offset = 0;
        while (_receiveQueue.TryDequeue(out var segment))
        {
            if (!buffer.IsEmpty)
                segment.Data.CopyTo(buffer[offset..]);
            offset += segment.Length;
            var last = segment.Fragment == 0;
            ReleaseSegment(segment);
            if (last)
                break;
        }
        MoveReceivedInOrder();
        // The window was full and has opened again: tell the peer without waiting for a probe.
        if (_receiveQueue.Count < _receiveWindow && recover)
            _probe |= AskTell;
    }

    /// <summary>
    /// Feeds one datagram received from the peer. Returns 0, or a negative number when the datagram
    /// is malformed (-1 too short or another conversation, -2 a length past the end, -3 an unknown
    /// command or an impossible fragment number); a malformed datagram is dropped whole and changes nothing.
    /// </summary>
    public int Input(ReadOnlySpan<byte> data)
    {
        var check = Validate(data);
        if (check < 0)
            return check;

        var previousUna = _sendUna;
        var sawAck = false;
        uint maxAck = 0, latestTs = 0;
        while (KcpHeader.TryDecode(data, out var header))
        {
            var payload = data.Slice(KcpHeader.Size, (int)header.Length);
            data = data[(KcpHeader.Size + (int)header.Length)..];

            _remoteWindow = header.Window;
            ParseUna(header.Una);
            ShrinkBuffer();
            switch (header.Command)
            {
                case KcpCommand.Ack:
                    if (Diff(_current, header.Timestamp) >= 0)
                        UpdateAck(Diff(_current, header.Timestamp));
                    ParseAck(header.Serial);
                    ShrinkBuffer();
                    if (!sawAck)
                    {
                        sawAck = true;
                        maxAck = header.Serial;
                        latestTs = header.Timestamp;
                    }
                    else if (Diff(header.Serial, maxAck) > 0)
                    {
                        maxAck = header.Serial;
                        latestTs = header.Timestamp;
                    }
                    break;
                case KcpCommand.Push:
                    if (Diff(header.Serial, _receiveNext + _receiveWindow) < 0)
                    {
                        _ackList.Add((header.Serial, header.Timestamp));
                        if (Diff(header.Serial, _receiveNext) >= 0)
                            AcceptData(header, payload);
                    }
                    break;
                case KcpCommand.WindowProbe:
                    _probe |= AskTell;
                    break;
                case KcpCommand.WindowTell:
                    break;
            }
        }
        if (sawAck)
            ParseFastAck(maxAck, latestTs);
        if (Diff(_sendUna, previousUna) > 0)
            GrowCongestionWindow();
        return 0;
    }

    private int Validate(ReadOnlySpan<byte> data)
    {
        if (data.Length < KcpHeader.Size)
            return -1;
        while (data.Length >= KcpHeader.Size)
        {
            KcpHeader.TryDecode(data, out var header);
            if (header.Conv != Conv)
                return -1;
            if (header.Length > (uint)(data.Length - KcpHeader.Size))
                return -2;
            if (header.Command is not (KcpCommand.Push or KcpCommand.Ack or KcpCommand.WindowProbe or KcpCommand.WindowTell))
                return -3;
            // No sender splits a message into more fragments than the default window; such a
            // fragment number would stall the receive queue for good.
            if (header.Fragment >= DefaultReceiveWindow)
                return -3;
            data = data[(KcpHeader.Size + (int)header.Length)..];
        }
        // Trailing bytes too few for a header are ignored, as a sender may pad.
        return 0;
    }

    /// <summary>
    /// Advances the clock to <paramref name="current"/> (milliseconds) and flushes when the
    /// interval has passed. Call it regularly, or at the time <see cref="Check"/> names.
    /// </summary>
    public void Update(uint current)
    {
        _current = current;
        if (!_updated)
        {
            _updated = true;
            _flushAt = current;
        }
        var slap = Diff(current, _flushAt);
        if (slap is >= 10000 or < -10000)
        {
            _flushAt = current;
            slap = 0;
        }
        if (slap >= 0)
        {
            _flushAt += _interval;
            if (Diff(current, _flushAt) >= 0)
                _flushAt = current + _interval;
            Flush();
        }
    }

    /// <summary>Sets the clock without flushing, so that <see cref="Input"/> and <see cref="Flush"/> see the present time.</summary>
    public void Advance(uint current) => _current = current;

    /// <summary>When <see cref="Update"/> should next be called: at most one interval after <paramref name="current"/>.</summary>
    public uint Check(uint current)
    {
        if (!_updated)
            return current;
        var flushAt = _flushAt;
        if (Diff(current, flushAt) is >= 10000 or < -10000)
            flushAt = current;
        if (Diff(current, flushAt) >= 0)
            return current;
        var minimal = Diff(flushAt, current);
        foreach (var segment in _sendBuffer)
        {
            var diff = Diff(segment.ResendAt, current);
            if (diff <= 0)
                return current;
            minimal = Math.Min(minimal, diff);
        }
        return current + (uint)Math.Min(minimal, (int)_interval);
    }

    /// <summary>
    /// Sends pending acknowledgements, window probes, new segments the windows allow and due
    /// retransmissions. Does nothing before the first <see cref="Update"/>.
    /// </summary>
    public void Flush()
    {
        if (!_updated)
            return;
        var offset = 0;
        var window = (ushort)Math.Min(UnusedReceiveWindow(), ushort.MaxValue);
        var control = new KcpHeader(Conv, KcpCommand.Ack, 0, window, 0, 0, _receiveNext, 0);

        foreach (var (serial, timestamp) in _ackList)
            WriteControl(ref offset, control with { Serial = serial, Timestamp = timestamp });
        _ackList.Clear();

        ScheduleWindowProbe();
        if ((_probe & AskSend) != 0)
            WriteControl(ref offset, control with { Command = KcpCommand.WindowProbe });
        if ((_probe & AskTell) != 0)
            WriteControl(ref offset, control with { Command = KcpCommand.WindowTell });
        _probe = 0;

        var limit = Math.Min(_sendWindow, _remoteWindow);
        if (!_noCongestionWindow)
            limit = Math.Min(_cwnd, limit);
        while (Diff(_sendNext, _sendUna + limit) < 0 && _sendQueue.TryDequeue(out var fresh))
        {
            fresh.Conv = Conv;
            fresh.Command = KcpCommand.Push;
            fresh.Window = window;
            fresh.Timestamp = _current;
            fresh.Serial = _sendNext++;
            fresh.Una = _receiveNext;
            fresh.ResendAt = _current;
            fresh.Rto = (uint)_rxRto;
            fresh.FastAck = 0;
            fresh.Transmits = 0;
            _sendBuffer.Add(fresh);
        }

        var resendThreshold = _fastResend > 0 ? (uint)_fastResend : uint.MaxValue;
        var rtoExtra = _noDelay == 0 ? (uint)(_rxRto >> 3) : 0;
        bool fastResent = false, lost = false;
        foreach (var segment in _sendBuffer)
        {
            var send = false;
            if (segment.Transmits == 0)
            {
                send = true;
                segment.Transmits++;
                segment.Rto = (uint)_rxRto;
                segment.ResendAt = _current + segment.Rto + rtoExtra;
            }
            else if (Diff(_current, segment.ResendAt) >= 0)
            {
                send = true;
                segment.Transmits++;
                TimeoutRetransmits++;
                if (_noDelay == 0)
                    segment.Rto += Math.Max(segment.Rto, (uint)_rxRto);
                else
                    segment.Rto += (_noDelay < 2 ? segment.Rto : (uint)_rxRto) / 2;
                segment.ResendAt = _current + segment.Rto;
                lost = true;
            }
            else if (segment.FastAck >= resendThreshold
                     && (FastResendLimit <= 0 || segment.Transmits <= FastResendLimit))
            {
                send = true;
                segment.Transmits++;
                FastRetransmits++;
                segment.FastAck = 0;
                segment.ResendAt = _current + segment.Rto;
                fastResent = true;
            }
            if (!send)
                continue;

            segment.Timestamp = _current;
            segment.Window = window;
            segment.Una = _receiveNext;
            if (offset + KcpHeader.Size + segment.Length > Mtu)
                EmitFlushBuffer(ref offset);
            segment.Header.Encode(_flushBuffer.AsSpan(offset));
            offset += KcpHeader.Size;
            segment.Data.CopyTo(_flushBuffer.AsSpan(offset));
            offset += segment.Length;
            if (segment.Transmits >= DeadLink)
                IsDeadLink = true;
        }
        EmitFlushBuffer(ref offset);

        if (fastResent)
        {
            var inflight = _sendNext - _sendUna;
            _ssthresh = Math.Max(inflight / 2, ThresholdMin);
            _cwnd = _ssthresh + resendThreshold;
            _incr = _cwnd * (uint)Mss;
        }
        if (lost)
        {
            _ssthresh = Math.Max(limit / 2, ThresholdMin);
            _cwnd = 1;
            _incr = (uint)Mss;
        }
        if (_cwnd < 1)
        {
            _cwnd = 1;
            _incr = (uint)Mss;
        }
    }

    /// <summary>
    /// Tunes latency: <paramref name="noDelay"/> 1 or 2 lowers the minimum RTO to 30 ms and slows
    /// its backoff, <paramref name="interval"/> is the flush interval (10-5000 ms),
    /// <paramref name="resend"/> is the duplicate-acknowledgement count for fast resend (0 = off),
    /// <paramref name="noCongestion"/> 1 turns congestion control off. A negative value keeps a setting.
    /// </summary>
    public void SetNoDelay(int noDelay, int interval, int resend, int noCongestion)
    {
        if (noDelay >= 0)
        {
            _noDelay = noDelay;
            _rxMinRto = noDelay != 0 ? RtoNoDelayMin : RtoNormalMin;
        }
        if (interval >= 0)
            _interval = (uint)Math.Clamp(interval, 10, 5000);
        if (resend >= 0)
            _fastResend = resend;
        if (noCongestion >= 0)
            _noCongestionWindow = noCongestion != 0;
    }

    /// <summary>Sets the send window and the receive window (at least the default) in segments; 0 or less keeps one.</summary>
    public void SetWndSize(int sendWindow, int receiveWindow)
    {
        if (sendWindow > 0)
            _sendWindow = (uint)sendWindow;
        if (receiveWindow > 0)
            _receiveWindow = (uint)Math.Max(receiveWindow, DefaultReceiveWindow);
    }

    /// <summary>
    /// Sets the largest datagram size. Returns -1 below 50 bytes, and -2 while a segment waiting to
    /// be sent or acknowledged is longer than the new size leaves room for (it could never be sent
    /// again, and sent segments cannot be split); either way nothing changes. Segments are not
    /// re-split: set the MTU before sending, or once <see cref="WaitSnd"/> is 0.
    /// </summary>
    public int SetMtu(int mtu)
    {
        if (mtu < 50)
            return -1;
        var mss = mtu - KcpHeader.Size;
        if (_sendQueue.Any(s => s.Length > mss) || _sendBuffer.Exists(s => s.Length > mss))
            return -2;
        _flushBuffer = new byte[(mtu + KcpHeader.Size) * 3];
        Mtu = mtu;
        Mss = mss;
        return 0;
    }

    private void ScheduleWindowProbe()
    {
        if (_remoteWindow != 0)
        {
            _probeAt = 0;
            _probeWait = 0;
            return;
        }
        if (_probeWait == 0)
        {
            _probeWait = ProbeInitial;
            _probeAt = _current + _probeWait;
        }
        else if (Diff(_current, _probeAt) >= 0)
        {
            _probeWait = Math.Max(_probeWait, ProbeInitial);
            _probeWait = Math.Min(_probeWait + _probeWait / 2, ProbeLimit);
            _probeAt = _current + _probeWait;
            _probe |= AskSend;
        }
    }

    private void WriteControl(ref int offset, KcpHeader header)
    {
        if (offset + KcpHeader.Size > Mtu)
            EmitFlushBuffer(ref offset);
        header.Encode(_flushBuffer.AsSpan(offset));
        offset += KcpHeader.Size;
    }

    private void EmitFlushBuffer(ref int offset)
    {
        if (offset > 0)
            _output(_flushBuffer.AsSpan(0, offset));
        offset = 0;
    }

    private uint UnusedReceiveWindow() =>
        _receiveQueue.Count < _receiveWindow ? _receiveWindow - (uint)_receiveQueue.Count : 0;

    private void UpdateAck(int rtt)
    {
        if (_rxSrtt == 0)
        {
            _rxSrtt = rtt;
            _rxRttVal = rtt / 2;
        }
        else
        {
            var delta = Math.Abs(rtt - _rxSrtt);
            _rxRttVal = (3 * _rxRttVal + delta) / 4;
            _rxSrtt = Math.Max((7 * _rxSrtt + rtt) / 8, 1);
        }
        var rto = _rxSrtt + Math.Max((int)_interval, 4 * _rxRttVal);
        _rxRto = Math.Clamp(rto, _rxMinRto, RtoMax);
    }

    private void ShrinkBuffer() => _sendUna = _sendBuffer.Count > 0 ? _sendBuffer[0].Serial : _sendNext;

    private void ParseAck(uint serial)
    {
        if (Diff(serial, _sendUna) < 0 || Diff(serial, _sendNext) >= 0)
            return;
        for (var i = 0; i < _sendBuffer.Count; i++)
        {
            var segment = _sendBuffer[i];
            if (segment.Serial == serial)
            {
                _sendBuffer.RemoveAt(i);
                ReleaseSegment(segment);
                return;
            }
            if (Diff(serial, segment.Serial) < 0)
                return;
        }
    }

    private void ParseUna(uint una)
    {
        var acknowledged = 0;
        while (acknowledged < _sendBuffer.Count && Diff(una, _sendBuffer[acknowledged].Serial) > 0)
            ReleaseSegment(_sendBuffer[acknowledged++]);
        _sendBuffer.RemoveRange(0, acknowledged);
    }

    /// <summary>
    /// Counts the acknowledgement of <paramref name="serial"/> against every earlier segment still
    /// waiting, but only where <paramref name="timestamp"/> says it was sent at or after that
    /// segment's last transmission: an acknowledgement of an older send says nothing about a resent
    /// copy, and counting it would resend again under reordering.
    /// </summary>
    private void ParseFastAck(uint serial, uint timestamp)
    {
        if (Diff(serial, _sendUna) < 0 || Diff(serial, _sendNext) >= 0)
            return;
        foreach (var segment in _sendBuffer)
        {
            if (Diff(serial, segment.Serial) < 0)
                break;
            if (serial != segment.Serial && Diff(timestamp, segment.Timestamp) >= 0)
                segment.FastAck++;
        }
    }

    private void AcceptData(in KcpHeader header, ReadOnlySpan<byte> payload)
    {
        var serial = header.Serial;
        if (Diff(serial, _receiveNext + _receiveWindow) >= 0 || Diff(serial, _receiveNext) < 0)
            return;
        // The receive buffer is sorted by serial; new data usually lands at the end.
        var index = _receiveBuffer.Count;
        while (index > 0)
        {
            var before = _receiveBuffer[index - 1];
            if (before.Serial == serial)
                return;
            if (Diff(serial, before.Serial) > 0)
                break;
            index--;
        }
        var segment = RentSegment(payload.Length);
        segment.Conv = header.Conv;
        segment.Command = header.Command;
        segment.Fragment = header.Fragment;
        segment.Window = header.Window;
        segment.Timestamp = header.Timestamp;
        segment.Serial = serial;
        segment.Una = header.Una;
        segment.Length = payload.Length;
        payload.CopyTo(segment.Buffer);
        _receiveBuffer.Insert(index, segment);
        MoveReceivedInOrder();
    }

    private void MoveReceivedInOrder()
    {
        var moved = 0;
        while (moved < _receiveBuffer.Count && _receiveBuffer[moved].Serial == _receiveNext && _receiveQueue.Count < _receiveWindow)
        {
            _receiveQueue.Enqueue(_receiveBuffer[moved++]);
            _receiveNext++;
        }
        _receiveBuffer.RemoveRange(0, moved);
    }

    private void GrowCongestionWindow()
    {
        if (_cwnd >= _remoteWindow)
            return;
        var mss = (uint)Mss;
        if (_cwnd < _ssthresh)
        {
            _cwnd++;
            _incr += mss;
        }
        else
        {
            _incr = Math.Max(_incr, mss);
            _incr += mss * mss / _incr + mss / 16;
            if ((_cwnd + 1) * mss <= _incr)
                _cwnd = (_incr + mss - 1) / mss;
        }
        if (_cwnd > _remoteWindow)
        {
            _cwnd = _remoteWindow;
            _incr = _remoteWindow * mss;
        }
    }

    private KcpSegment RentSegment(int capacity)
    {
        var segment = _pool.TryPop(out var pooled) ? pooled : new KcpSegment();
        segment.Length = 0;
        segment.EnsureCapacity(Math.Max(capacity, 1));
        return segment;
    }

    private void ReleaseSegment(KcpSegment segment)
    {
        segment.Length = 0;
        if (_pool.Count < MaxPooledSegments)
            _pool.Push(segment);
        else
            segment.ReturnBuffer();
    }

    private static int Diff(uint later, uint earlier) => (int)(later - earlier);
}
