/*
 * Carries datagrams on one background thread that loops over three steps: wait in Select until a
 * socket is readable or a delivery is due, read what has arrived, send what has fallen due. The
 * front socket faces the client and the back socket faces the server, so a datagram read on one is
 * queued to leave by the other. Loss, duplication and delay are decided on arrival, and the queue
 * then orders deliveries by due time. Only that thread touches the queue, the random generator and
 * the client address; the counters are read from other threads, hence Interlocked.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brisa.Engine.Logging;

namespace Brisa.DevServers.Relay;

/// <summary>
/// A loopback UDP proxy between one client and a server that drops, duplicates, delays and reorders
/// datagrams in both directions by the seeded chances of a <see cref="LossyLink"/>.
/// </summary>
public sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket front;
    private readonly Socket back;
    private readonly LossyLink link;
    private readonly Random random;
    /// <summary>
    /// Due is in Stopwatch ticks. Order breaks ties, because PriorityQueue promises no order among
    /// equal priorities.
    /// </summary>
    private readonly PriorityQueue<(Socket Via, IPEndPoint To, byte[] Data), (long Due, long Order)> pending = new();
    /// <summary>
    /// Reused for each receive and larger than any UDP payload, so nothing is cut off; Schedule
    /// must copy out of it before the next read.
    /// </summary>
    private readonly byte[] datagram = new byte[65536];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Thread thread;
    private volatile bool stopping;
    private IPEndPoint? client;
    private long order;
    private long forwarded, forwardedBytes, dropped, duplicated;

    /// <summary>Listens on a free loopback port and forwards to <paramref name="server"/>; starts at once.</summary>
    public LossyUdpRelay(IPEndPoint server, LossyLink link)
    {
        if (!IPAddress.IsLoopback(server.Address))
            throw new ArgumentException($"the relay forwards to loopback only, not {server}", nameof(server));
        this.link = link;
        random = new Random(link.Seed);
        Server = server;
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        LocalEndPoint = (IPEndPoint)front.LocalEndPoint!;
        thread = new Thread(Run) { IsBackground = true, Name = "lossy-relay " + LocalEndPoint };
        thread.Start();
    }

    /// <summary>Where the client sends.</summary>
    public IPEndPoint LocalEndPoint { get; }
    public IPEndPoint Server { get; }
    public long Forwarded => Interlocked.Read(ref forwarded);
    /// <summary>UDP payload bytes delivered (duplicates included), both directions.</summary>
    public long ForwardedBytes => Interlocked.Read(ref forwardedBytes);
    public long Dropped => Interlocked.Read(ref dropped);
    public long Duplicated => Interlocked.Read(ref duplicated);

    public void Dispose()
    {
        // The loop tests the flag once a pass and Select waits 20 ms at most, so Join ends soon.
        // The sockets are disposed only after the thread has stopped using them; datagrams still
        // queued are discarded.
        stopping = true;
        thread.Join();
        front.Dispose();
        back.Dispose();
    }

    private void Run()
    {
        var readable = new List<Socket>(2);
        while (!stopping)
        {
            try
            {
                // Select removes the sockets that are not readable, so the list is refilled on
                // each pass.
                readable.Clear();
                readable.Add(front);
                readable.Add(back);
                Socket.Select(readable, null, null, MicrosecondsToNextDue());
                foreach (var socket in readable)
                    Read(socket);
                DeliverDue();
            }
            catch (SocketException e)
            {
                Log.Warning($"Lossy relay {LocalEndPoint}: {e.SocketErrorCode}");
            }
        }
    }

    private int MicrosecondsToNextDue()
    {
        const int Idle = 20_000;
        if (!pending.TryPeek(out _, out var priority))
            return Idle;
        // A datagram due in 5 ms gives 5000; an overdue one gives 0, so Select only polls.
        return (int)Math.Clamp((priority.Due - clock.ElapsedTicks) * 1_000_000 / Stopwatch.Frequency, 0, Idle);
    }

    private void Read(Socket socket)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int size;
            try
            {
                size = socket.ReceiveFrom(datagram, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
            {
                // An earlier send to a closed port can surface here as an error; skipping it keeps
                // the remaining datagrams flowing.
                continue;
            }
            var source = (IPEndPoint)from;
            if (socket == front)
            {
                // Replies go to the latest sender, so a client that reopens on another port is
                // followed.
                client = source;
                Schedule(back, Server, size);
            }
            else if (source.Equals(Server) && client != null)
                Schedule(front, client, size);
        }
    }

    private void Schedule(Socket via, IPEndPoint to, int size)
    {
        // Draws come in a fixed order (loss, duplicate, one delay per copy); changing it changes
        // what a seed produces.
        if (random.NextDouble() < link.Loss)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        var copies = random.NextDouble() < link.Duplicate ? 2 : 1;
        if (copies == 2)
            Interlocked.Increment(ref duplicated);
        var data = datagram.AsSpan(0, size).ToArray();
        for (int i = 0; i < copies; i++)
        {
            // Next excludes its upper bound, hence the + 1. A maximum below the minimum counts as
            // the minimum: 10 and 0 give Next(10, 11), which is 10.
            var delay = random.Next(link.MinDelayMilliseconds, Math.Max(link.MinDelayMilliseconds, link.MaxDelayMilliseconds) + 1);
            pending.Enqueue((via, to, data), (clock.ElapsedTicks + delay * Stopwatch.Frequency / 1000, order++));
        }
    }

    private void DeliverDue()
    {
        var now = clock.ElapsedTicks;
        while (pending.TryPeek(out var item, out var priority) && priority.Due <= now)
        {
            // Removed before sending, so a failed send is not retried.
            pending.Dequeue();
            try
            {
                item.Via.SendTo(item.Data, item.To);
                Interlocked.Increment(ref forwarded);
                Interlocked.Add(ref forwardedBytes, item.Data.Length);
            }
            catch (SocketException)
            {
                // The far end is not listening (yet); UDP loses the datagram, as a real link would.
            }
        }
    }
}
