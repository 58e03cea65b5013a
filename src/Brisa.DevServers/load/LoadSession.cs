using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Brisa.DevServers.Session;
using Brisa.Host.Net.Protocol;
using Brisa.Host.Net.Session;
using Marlo.MarloLib;
using SessionProtocol = Marlo.MarloLib.Protocol;

namespace Brisa.DevServers.Load;

/// <summary>
/// One client session of a load run: the host's client protocol (handshake, heartbeats, codec) over
/// an async WebSocket, sending echo requests in a closed loop, one outstanding at a time. The send
/// times of the measured window and each answered request's latency are its own, written only by the
/// callbacks of its transport, which run one at a time.
/// </summary>
internal sealed class LoadSession : IProtocolConnection
{
    private readonly WebSocketTransport transport;
    private readonly SessionProtocol protocol;
    private readonly TaskCompletionSource handshaken = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<long> latencies = [];
    private long measureFrom, measureUntil;
    private uint requestId;
    private long sentAt;

    private LoadSession(WebSocket socket, string name, TimeSpan handshakeWait)
    {
        HandshakeTimeout = handshakeWait;
        transport = new WebSocketTransport(socket, name);
        protocol = new SessionProtocol(this, transport);
        transport.BinaryReceived += protocol.receive;
        transport.Closed += () =>
        {
            // A session that ends while it runs answers no more; the run must not wait for it.
            ClosedEarly = !finished.Task.IsCompleted;
            finished.TrySetResult();
            closed.TrySetResult();
        };
    }

    /// <summary>Requests sent within the measured window.</summary>
    public long Sent { get; private set; }

    /// <summary>Requests of the measured window answered with their own body.</summary>
    public long Answered => latencies.Count;

    /// <summary>Answers to requests of the window that were not their echo.</summary>
    public long WrongAnswers { get; private set; }

    /// <summary>Whether the transport closed before the session was told to stop.</summary>
    public bool ClosedEarly { get; private set; }

    /// <summary>Latencies of the answered requests of the measured window, in Stopwatch ticks.</summary>
    public IReadOnlyList<long> Latencies => latencies;

    /// <summary>Completes when the request in flight after the window's end is answered, or the session closed.</summary>
    public Task Finished => finished.Task;

    /// <summary>Completes when the transport has closed.</summary>
    public Task Closed => closed.Task;

    /// <summary>Connects to <paramref name="url"/> and completes the handshake without encryption.</summary>
    public static async Task<LoadSession> Open(Uri url, TimeSpan wait, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(wait);
        try { await socket.ConnectAsync(url, timeout.Token).ConfigureAwait(false); }
        catch (Exception e)
        {
            socket.Dispose();
            if (e is OperationCanceledException && !cancel.IsCancellationRequested)
                throw new TimeoutException($"connecting to {url} took more than {wait.TotalSeconds} s");
            throw;
        }
        var session = new LoadSession(socket, url.ToString(), wait);
        session.transport.Start();
        session.protocol.start(null, _ => session.handshaken.TrySetResult());
        try { await session.handshaken.Task.WaitAsync(timeout.Token).ConfigureAwait(false); }
        catch (Exception e)
        {
            session.Close();
            if (e is OperationCanceledException && !cancel.IsCancellationRequested)
                throw new TimeoutException($"the server at {url} did not complete a handshake within {wait.TotalSeconds} s");
            throw;
        }
        return session;
    }

    /// <summary>
    /// Starts the closed loop: requests sent from <paramref name="from"/> until <paramref name="until"/>
    /// (Stopwatch timestamps) are counted; the first one sent at or after <paramref name="until"/> is not sent.
    /// </summary>
    public void Run(long from, long until)
    {
        measureFrom = from;
        measureUntil = until;
        SendNext();
    }

    /// <summary>Stops the protocol and closes the transport; <see cref="Closed"/> completes once it has.</summary>
    public void Close()
    {
        protocol.close();
        transport.Close();
    }

    private void SendNext()
    {
        sentAt = Stopwatch.GetTimestamp();
        if (sentAt >= measureUntil)
        {
            finished.TrySetResult();
            return;
        }
        if (sentAt >= measureFrom)
            Sent++;
        protocol.send(DevRoutes.Echo, ++requestId, new JsonObject { ["n"] = requestId });
    }

    public void processMessage(Message message)
    {
        if (message.type != MessageType.MSG_RESPONSE)
            return;   // pushes are not answers
        long latency = Stopwatch.GetTimestamp() - sentAt;
        bool right = message.id == requestId && message.data["n"] is JsonValue n && n.TryGetValue(out long echoed) && echoed == requestId;
        if (sentAt >= measureFrom)
        {
            if (right)
                latencies.Add(latency);
            else
                WrongAnswers++;
        }
        SendNext();
    }

    public bool isUseCrypto => false;

    public bool isUseFixedKey => true;

    public void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey) =>
        throw new InvalidOperationException("load sessions do not encrypt");

    public string GenerateSecretKey(string serverPublicKey) => "";

    /// <summary>The protocol lost the session (kick or heartbeat silence).</summary>
    public void Dispose() => Close();

    public void NetWorkChanged(NetWorkState state)
    {
    }

    public TimeSpan HandshakeTimeout { get; }

    /// <summary>The handshake failed; <see cref="Open"/> reports it when its own wait ends.</summary>
    public void ConnectionFailed(string reason) => Close();
}
