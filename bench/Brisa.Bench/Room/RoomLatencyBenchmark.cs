using System.Diagnostics;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brisa.DevServers.Kcp;
using Brisa.DevServers.Relay;
using Brisa.Host.Net.Room.Kcp;
using Marlo.MarloLib;

namespace Brisa.Bench.Room;

/// <summary>
/// Round trips of small room messages (a data package of a movement-sized JSON body) over a KCP
/// session with the room settings, echoed by a KCP listener. The baseline goes straight over
/// loopback; the other case goes through the lossy relay with 20 ± 10 ms one-way delay and the
/// given loss, 10 % duplication. Every round trip is also recorded, and the cleanup prints p50,
/// p99, max and the bytes on the wire per payload byte.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 100)]
public class RoomLatencyBenchmark
{
    /// <summary>The room message sent: a 74-byte data package with a movement-sized JSON body.</summary>
    internal static readonly byte[] Message = PackageProtocol.encode(PackageType.PKG_DATA,
        Encoding.UTF8.GetBytes("""{"roomId":1,"dx":100000,"dy":0,"cx":150000,"cy":-250000,"index":7}"""));

    private readonly byte[] buffer = new byte[120_000];
    private readonly RoundTripStats samples = new();
    private KcpListener listener = null!;
    private LossyUdpRelay? relay;
    private KcpSession session = null!;
    private long echoed;

    [Params(0, 10, 30)]
    public int LossPercent { get; set; }

    [GlobalSetup(Target = nameof(Loopback))]
    public void SetupLoopback() => Setup(throughRelay: false);

    [GlobalSetup(Target = nameof(LossyRelay))]
    public void SetupRelay() => Setup(throughRelay: true);

    private void Setup(bool throughRelay)
    {
        listener = new KcpListener(new IPEndPoint(IPAddress.Loopback, 0), KcpSettings.Room)
        {
            MessageReceived = (peer, message) => peer.Send(message),
        };
        listener.Start();
        var port = listener.LocalEndPoint.Port;
        if (throughRelay)
        {
            relay = new LossyUdpRelay(listener.LocalEndPoint, new LossyLink
            {
                Loss = LossPercent / 100.0,
                Duplicate = 0.1,
                MinDelayMilliseconds = 10,
                MaxDelayMilliseconds = 30,
                Seed = LossPercent + 1,
            });
            port = relay.LocalEndPoint.Port;
        }
        session = new KcpSession(9, KcpSettings.Room);
        session.Connect("127.0.0.1", port);
    }

    [Benchmark(Baseline = true)]
    public int Loopback() => RoundTrip();

    [Benchmark]
    public int LossyRelay() => RoundTrip();

    private int RoundTrip()
    {
        samples.Add(EchoOnce(session, buffer));
        echoed++;
        return Message.Length;
    }

    /// <summary>Sends <see cref="Message"/> and drives the session until its echo is back; the round trip in milliseconds.</summary>
    internal static double EchoOnce(KcpSession session, byte[] buffer)
    {
        var clock = Stopwatch.StartNew();
        if (session.Send(Message, 0, Message.Length) < 0)
            throw new InvalidOperationException("the KCP session refused to send");
        while (true)
        {
            var size = session.Recv(buffer, 0, buffer.Length);
            session.Update();
            if (size == Message.Length)
                return clock.Elapsed.TotalMilliseconds;
            if (size != 0)
                throw new InvalidOperationException($"echo of {size} bytes, sent {Message.Length}");
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("no echo within 30 s");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var overhead = relay == null ? "" : $", wire bytes per payload byte {relay.ForwardedBytes / (2.0 * Message.Length * echoed):0.00}";
        Console.WriteLine($"// room round trip {(relay == null ? "loopback" : $"relay {LossPercent} % loss")}: {samples}{overhead}");
        session.Close();
        relay?.Dispose();
        listener.Dispose();
    }
}
