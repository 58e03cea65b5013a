using System.Net.WebSockets;
using System.Text;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;
using Brisa.Host.Net.Session;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// A session transport over an open WebSocket that holds no thread while it waits: an async receive
/// loop raising whole messages on the thread pool, one at a time, and a send queue written in call
/// order by whichever caller finds it idle. Many thousands of these share the thread pool.
/// </summary>
public sealed class AsyncWebSocketTransport : ISessionSocket
{
    private const int ReceiveChunkBytes = 4 * 1024;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);
    private static readonly Task<bool> Sent = Task.FromResult(true);
    private static readonly Task<bool> Refused = Task.FromResult(false);

    private readonly WebSocket socket;
    private readonly Queue<(byte[] Data, TaskCompletionSource<bool> Sent)> outgoing = new();
    private readonly Lock sendGate = new();
    private readonly TaskCompletionSource receiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool writing;
    private bool closing;
    private int started;
    private int ended;

    /// <summary>A transport over <paramref name="socket"/>; call <see cref="Start"/> once the handlers are wired.</summary>
    public AsyncWebSocketTransport(WebSocket socket, string name)
    {
        this.socket = socket;
        Name = name;
    }

    /// <summary>What the logs call this transport (its peer's address).</summary>
    public string Name { get; }

    /// <summary>The socket's state; CLOSED once the Closed event was raised.</summary>
    public NetWorkState State => Volatile.Read(ref ended) != 0 ? NetWorkState.CLOSED : socket.State switch
    {
        WebSocketState.None or WebSocketState.Connecting => NetWorkState.CONNECTING,
        WebSocketState.Open => NetWorkState.OPEN,
        WebSocketState.CloseSent or WebSocketState.CloseReceived => NetWorkState.CLOSING,
        _ => NetWorkState.CLOSED,
    };

    public event Action<byte[]>? BinaryReceived;

    /// <summary>Raised for every text message received.</summary>
    public event Action<string>? TextReceived;

    public event Action? Closed;

    /// <summary>Starts receiving; a second call does nothing.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
            _ = ReceiveLoop();
    }

    /// <summary>Sends one binary message, after those queued before it; the task tells whether the socket took it.</summary>
    public Task<bool> SendAsync(byte[] data)
    {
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
        var written = WriteOne(data);
        if (!written.IsCompleted)
            return WriteQueuedAfter(written);
        _ = Write();
        return written.Result ? Sent : Refused;
    }

    /// <summary>Sends what is queued, then the close frame; Closed follows when the peer answers or after a wait. Idempotent.</summary>
    public void Close()
    {
        lock (sendGate)
        {
            if (closing)
                return;
            closing = true;
            if (writing)
                return;   // the writer in progress closes after the last message
            writing = true;
        }
        _ = Write();
    }

    /// <summary>Writes queued messages in order until the queue is empty; once closing, ends the socket.</summary>
    private async Task Write()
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
            item.Sent.TrySetResult(await WriteOne(item.Data).ConfigureAwait(false));
        }
        await EndSocket().ConfigureAwait(false);
    }

    /// <summary>Finishes a write that had to wait, then goes on with what was queued meanwhile.</summary>
    private async Task<bool> WriteQueuedAfter(ValueTask<bool> written)
    {
        bool sent = await written.ConfigureAwait(false);
        _ = Write();
        return sent;
    }

    /// <summary>Writes one message; false when the socket refused it (the caller learns of it, later sends still run).</summary>
    private async ValueTask<bool> WriteOne(byte[] data)
    {
        try
        {
            await socket.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Sends the close frame, waits a while for the peer's, then aborts so that the receive loop ends.</summary>
    private async Task EndSocket()
    {
        try
        {
            using var timeout = new CancellationTokenSource(CloseWait);
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A socket already failing needs no close frame; it is aborted below all the same.
        }
        // A peer that never answers the close frame must not keep the connection open.
        await Task.WhenAny(receiveEnded.Task, Task.Delay(CloseWait)).ConfigureAwait(false);
        socket.Abort();
        aborted.TrySetResult();
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[ReceiveChunkBytes];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                if (message.Length + result.Count > WebSocketTransport.MaxMessageBytes)
                {
                    Log.Warning($"WebSocket {Name} sent a message of more than {WebSocketTransport.MaxMessageBytes} bytes; closing");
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
        catch (Exception)
        {
            // The peer went away or the socket was aborted: the connection ends, never the process.
        }
        receiveEnded.TrySetResult();
        Close();
        await aborted.Task.ConfigureAwait(false);
        if (Interlocked.Exchange(ref ended, 1) == 0)
        {
            try { Closed?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Raise<T>(Action<T>? handler, T value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e); }
    }
}
