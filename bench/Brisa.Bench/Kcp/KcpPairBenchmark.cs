using BenchmarkDotNet.Attributes;
using Brisa.Host.Net.Room.Kcp;

namespace Brisa.Bench.Kcp;

/// <summary>
/// Throughput and allocations of two KCP control blocks joined in memory with the room settings:
/// one operation sends a message, delivers it, reads it and returns the acknowledgement.
/// The baseline copies the same message through a plain queue of fresh arrays.
/// </summary>
[MemoryDiagnoser]
public class KcpPairBenchmark
{
    private KcpControl _a = null!;
    private KcpControl _b = null!;
    private byte[] _message = [];
    private byte[] _receiveBuffer = [];
    private readonly Queue<byte[]> _plainQueue = new();
    private uint _now;

    [Params(64, 1024, 16384)]
    public int MessageSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _a = new KcpControl(1, d => _b.Input(d));
        _b = new KcpControl(1, d => _a.Input(d));
        KcpSettings.Room.Apply(_a);
        KcpSettings.Room.Apply(_b);
        _message = new byte[MessageSize];
        new Random(1).NextBytes(_message);
        _receiveBuffer = new byte[MessageSize];
        _now = 1000;
        _a.Update(_now);
        _b.Update(_now);
    }

    [Benchmark(Baseline = true)]
    public int PlainQueueCopy()
    {
        _plainQueue.Enqueue((byte[])_message.Clone());
        var copy = _plainQueue.Dequeue();
        copy.CopyTo(_receiveBuffer, 0);
        return copy.Length;
    }

    [Benchmark]
    public int KcpSendDeliverAcknowledge()
    {
        _now += 10;
        _a.Send(_message);
        _a.Update(_now);
        var size = _b.Recv(_receiveBuffer);
        _b.Update(_now);
        if (size != MessageSize || _a.WaitSnd != 0)
            throw new InvalidOperationException($"KCP pair lost a message: received {size}, {_a.WaitSnd} waiting");
        return size;
    }
}
