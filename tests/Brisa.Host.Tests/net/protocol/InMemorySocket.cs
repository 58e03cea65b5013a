using System.Threading.Channels;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

/// <summary>
/// One end of an in-memory transport pair. Each end delivers what its peer sent, in order, on its
/// own pump task, the way a socket's receive thread does; optionally cut into chunks.
/// </summary>
internal sealed class InMemorySocket : ISessionSocket
{
    private readonly Channel<byte[]> inbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private InMemorySocket peer = null!;
    private int closed;
    private Task? pump;

    public static (InMemorySocket client, InMemorySocket server) CreatePair()
    {
        var a = new InMemorySocket();
        var b = new InMemorySocket();
        a.peer = b;
        b.peer = a;
        return (a, b);
    }

    /// <summary>When above 0, every sent message reaches the peer as chunks of at most this many bytes.</summary>
    public int ChunkSize { get; set; }

    public NetWorkState State => Volatile.Read(ref closed) == 0 ? NetWorkState.OPEN : NetWorkState.CLOSED;

    /// <summary>Every message this end sent, whole, in order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<byte[]> Sent { get; } = new();

    public event Action<byte[]>? BinaryReceived;
    public event Action? Closed;

    /// <summary>Starts delivering received messages; call after the receiver is wired.</summary>
    public void Start() => pump = Task.Run(async () =>
    {
        await foreach (var message in inbox.Reader.ReadAllAsync())
            BinaryReceived?.Invoke(message);
        Closed?.Invoke();
    });

    public Task<bool> SendAsync(byte[] data)
    {
        if (State == NetWorkState.CLOSED)
            return Task.FromResult(false);
        Sent.Enqueue(data);
        if (ChunkSize <= 0 || data.Length <= ChunkSize)
            return Task.FromResult(peer.inbox.Writer.TryWrite(data));
        bool ok = true;
        for (int offset = 0; offset < data.Length; offset += ChunkSize)
            ok &= peer.inbox.Writer.TryWrite(data[offset..Math.Min(data.Length, offset + ChunkSize)]);
        return Task.FromResult(ok);
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        inbox.Writer.TryComplete();
        peer.Close();
    }

    /// <summary>Completes once every received message has been delivered and Closed raised.</summary>
    public Task Drained => pump ?? Task.CompletedTask;
}
