using System.Net.WebSockets;
using System.Text;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Net.Session;

/// <summary>
/// A session transport over a WebSocket (client or server side): one receive thread raising whole
/// messages, and a send queue that writes messages in call order and reports each one's success.
/// An idle queue sends on the caller's thread; a busy one is drained by the sender in progress.
/// </summary>
public class WebSocketTransport : ISessionSocket
{
    /// <summary>Largest message accepted: a whole package of the session protocol (3-byte length and header).</summary>
    public const int MaxMessageBytes = 0xFFFFFF + 4;

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly Queue<(byte[] Data, TaskCompletionSource<bool> Done)> outgoing = new();
    private readonly Lock sendGate = new();
    private bool sending;
    private bool closeQueued;
    private volatile WebSocket? socket;
    private int closeRequested;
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

    /// <summary>Raised for every text message received, on the receive thread.</summary>
    public event Action<string>? TextReceived;

    /// <summary>Raised with a description when connecting or receiving fails; Closed follows.</summary>
    public event Action<string>? Error;

    public event Action? Closed;

    /// <summary>Starts the receive thread and the sender of a transport made over an open WebSocket.</summary>
    public void Start() => Begin(socket ?? throw new InvalidOperationException($"transport {Name} has no WebSocket"));

    /// <summary>Adopts an open WebSocket and starts receiving and sending on it; false (and the socket aborted) when closed meanwhile.</summary>
    protected bool Begin(WebSocket webSocket)
    {
        if (Volatile.Read(ref ended) != 0)
        {
            webSocket.Abort();
            return false;
        }
        socket = webSocket;
        new Thread(() => ReceiveLoop(webSocket)) { IsBackground = true, Name = "WebSocket receive " + Name }.Start();
        return true;
    }

    /// <summary>Queues one binary message; the task tells whether the socket took it.</summary>
    public Task<bool> SendAsync(byte[] data)
    {
        if (socket is not { } ws)
            return Task.FromResult(false);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (sendGate)
        {
            if (closeQueued)
                return Task.FromResult(false);
            outgoing.Enqueue((data, done));
            if (sending)
                return done.Task;
            sending = true;
        }
        _ = Drain(ws);
        return done.Task;
    }

    /// <summary>Sends what is queued, then the close frame; the receive thread raises Closed when the peer answers or after a wait.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closeRequested, 1) != 0)
            return;
        if (socket is not { } ws)
        {
            End();
            return;
        }
        lock (sendGate)
        {
            closeQueued = true;
            if (sending)
                return;   // the sender in progress closes after the last message
            sending = true;
        }
        _ = Drain(ws);
    }

    /// <summary>Reports a failure before any WebSocket was adopted: Error, then Closed.</summary>
    protected void Fail(string message)
    {
        Interlocked.Exchange(ref closeRequested, 1);
        Raise(Error, message);
        End();
    }

    /// <summary>Sends queued messages in order until the queue is empty; once a close is queued, closes.</summary>
    private async Task Drain(WebSocket ws)
    {
        while (true)
        {
            (byte[] Data, TaskCompletionSource<bool> Done) item;
            lock (sendGate)
            {
                if (!outgoing.TryDequeue(out item))
                {
                    if (closeQueued)
                        break;
                    sending = false;
                    return;
                }
            }
            try
            {
                await ws.SendAsync(item.Data, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                item.Done.TrySetResult(true);
            }
            catch (Exception)
            {
                // Whatever the socket throws, the caller learns of it through the result, and later sends still run.
                item.Done.TrySetResult(false);
            }
        }
        try
        {
            using var timeout = new CancellationTokenSource(CloseWait);
            if (ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException) { }
        // A peer that never answers the close frame must not keep the receive thread waiting.
        await Task.Delay(CloseWait).ConfigureAwait(false);
        ws.Abort();
    }

    private void ReceiveLoop(WebSocket ws)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        string? error = null;
        try
        {
            while (true)
            {
                var result = ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().GetAwaiter().GetResult();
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
            // This thread's last stop: a failure ends the connection, never the process.
            if (Volatile.Read(ref closeRequested) == 0)
                error = $"receiving from {Name} failed: {e.Message}";
        }
        Close();
        if (error != null)
            Raise(Error, error);
        End();
    }

    private void End()
    {
        if (Interlocked.Exchange(ref ended, 1) != 0)
            return;
        Raise(Closed);
    }

    private static void Raise<T>(Action<T>? handler, T value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
