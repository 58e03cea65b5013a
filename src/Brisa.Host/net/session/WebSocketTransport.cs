using System.Net.WebSockets;
using System.Text;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Net.Session;

/// <summary>
/// A session transport over a WebSocket (client or server side) that holds no thread while it waits: an
/// async receive loop raising whole messages on the thread pool, one at a time, and a send queue written
/// in call order by whichever caller finds it idle. A server serves thousands of these on the pool.
/// </summary>
public class WebSocketTransport : ISessionSocket
{
    /// <summary>Largest message accepted: a whole package of the session protocol (3-byte length and header).</summary>
    public const int MaxMessageBytes = 0xFFFFFF + 4;

    private const int ReceiveChunkBytes = 16 * 1024;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);
    private static readonly Task<bool> Sent = Task.FromResult(true);
    private static readonly Task<bool> Refused = Task.FromResult(false);

    private readonly Queue<(byte[] Data, TaskCompletionSource<bool> Sent)> outgoing = new();
    private readonly Lock sendGate = new();
    private readonly TaskCompletionSource receiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile WebSocket? socket;
    private bool writing;
    private volatile bool closing;
    private int started;
    private int ended;

    /// <summary>A transport over an open WebSocket; call <see cref="Start"/> once the handlers are wired.</summary>
    public WebSocketTransport(WebSocket socket, string name) : this(name) => this.socket = socket;

    /// <summary>A transport whose WebSocket is supplied later by <see cref="Begin"/>.</summary>
    protected WebSocketTransport(string name) => Name = name;

    /// <summary>What the logs call this transport (its address).</summary>
    public string Name { get; }

    /// <summary>CONNECTING until the socket is open, then the socket's state; CLOSED once the Closed event was raised.</summary>
    public NetWorkState State
    {
        get
        {
            if (Volatile.Read(ref ended) != 0)
                return NetWorkState.CLOSED;
            return socket?.State switch
            {
                null or WebSocketState.None or WebSocketState.Connecting => NetWorkState.CONNECTING,
                WebSocketState.Open => NetWorkState.OPEN,
                WebSocketState.CloseSent or WebSocketState.CloseReceived => NetWorkState.CLOSING,
                _ => NetWorkState.CLOSED,
            };
        }
    }

    public event Action<byte[]>? BinaryReceived;

    /// <summary>Raised for every text message received.</summary>
    public event Action<string>? TextReceived;

    /// <summary>Raised with a description when connecting or receiving fails; Closed follows.</summary>
    public event Action<string>? Error;

    public event Action? Closed;

    /// <summary>Starts receiving on a transport made over an open WebSocket; a second call does nothing.</summary>
    public void Start() => Begin(socket ?? throw new InvalidOperationException($"transport {Name} has no WebSocket"));

    /// <summary>Adopts an open WebSocket and starts receiving on it; false (and the socket aborted) when closed meanwhile.</summary>
    protected bool Begin(WebSocket webSocket)
    {
        if (Volatile.Read(ref ended) != 0 || closing)
        {
            webSocket.Abort();
            return false;
        }
        socket = webSocket;
        if (Interlocked.Exchange(ref started, 1) == 0)
            _ = ReceiveLoop(webSocket);
        return true;
    }

    /// <summary>Sends one binary message, after those queued before it; the task tells whether the socket took it.</summary>
    public Task<bool> SendAsync(byte[] data)
    {
        if (socket is not { } ws)
            return Refused;
        lock (sendGate)
        {
            if (closing)
                return Refused;
            if (writing)
            {
                var sent = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                outgoing.Enqueue((data, sent));
                return sent.Task;
            }
            writing = true;
        }
        // Nothing queued: the message goes out on the caller's thread, and one the socket takes at
        // once costs no allocation (a busy server sends a great many of those).
        var written = WriteOne(ws, data);
        if (!written.IsCompleted)
            return WriteQueuedAfter(ws, written);
        _ = Write(ws);
        return written.Result ? Sent : Refused;
    }

    /// <summary>Sends what is queued, then the close frame; Closed follows when the peer answers or after a wait. Idempotent.</summary>
    public void Close()
    {
        var ws = socket;
        lock (sendGate)
        {
            if (closing)
                return;
            closing = true;
            if (ws is null || writing)
            {
                if (ws is null) End();
                return;   // with a socket, the writer in progress closes after the last message
            }
            writing = true;
        }
        _ = Write(ws);
    }

    /// <summary>Reports a failure before any WebSocket was adopted: Error, then Closed.</summary>
    protected void Fail(string message)
    {
        closing = true;
        Raise(Error, message);
        End();
    }

    /// <summary>Writes queued messages in order until the queue is empty; once closing, ends the socket.</summary>
    private async Task Write(WebSocket ws)
    {
        while (true)
        {
            (byte[] Data, TaskCompletionSource<bool> Sent) item;
            lock (sendGate)
            {
                if (!outgoing.TryDequeue(out item))
                {
                    if (closing)
                        break;
                    writing = false;
                    return;
                }
            }
            item.Sent.TrySetResult(await WriteOne(ws, item.Data).ConfigureAwait(false));
        }
        await EndSocket(ws).ConfigureAwait(false);
    }

    /// <summary>Finishes a write that had to wait, then goes on with what was queued meanwhile.</summary>
    private async Task<bool> WriteQueuedAfter(WebSocket ws, ValueTask<bool> written)
    {
        bool sent = await written.ConfigureAwait(false);
        _ = Write(ws);
        return sent;
    }

    /// <summary>Writes one message; false when the socket refused it (the caller learns of it, later sends still run).</summary>
    private static async ValueTask<bool> WriteOne(WebSocket ws, byte[] data)
    {
        try
        {
            await ws.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Sends the close frame, waits a while for the peer's, then aborts so that the receive loop ends.</summary>
    private async Task EndSocket(WebSocket ws)
    {
        try
        {
            using var timeout = new CancellationTokenSource(CloseWait);
            if (ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A socket already failing needs no close frame; it is aborted below all the same.
        }
        // A peer that never answers the close frame must not keep the connection open.
        await Task.WhenAny(receiveEnded.Task, Task.Delay(CloseWait)).ConfigureAwait(false);
        ws.Abort();
        aborted.TrySetResult();
    }

    private async Task ReceiveLoop(WebSocket ws)
    {
        var buffer = new byte[ReceiveChunkBytes];
        using var message = new MemoryStream();
        string? error = null;
        try
        {
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                if (message.Length + result.Count > MaxMessageBytes)
                {
                    error = $"message of more than {MaxMessageBytes} bytes from {Name}";
                    break;
                }
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                var data = message.ToArray();
                message.SetLength(0);
                if (result.MessageType == WebSocketMessageType.Binary)
                    Raise(BinaryReceived, data);
                else
                    Raise(TextReceived, Encoding.UTF8.GetString(data));
            }
        }
        catch (Exception e)
        {
            // The loop's last stop: a failure ends the connection, never the process.
            if (!closing)
                error = $"receiving from {Name} failed: {e.Message}";
        }
        receiveEnded.TrySetResult();
        Close();
        if (error != null)
            Raise(Error, error);
        await aborted.Task.ConfigureAwait(false);
        End();
    }

    private void End()
    {
        if (Interlocked.Exchange(ref ended, 1) != 0)
            return;
        try { Closed?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise<T>(Action<T>? handler, T value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e); }
    }
}
