using System.Globalization;
using System.Text;
using Marlo.MarloLib;

namespace Brisa.Host.Net.Protocol;

/// <summary>
/// The deadline of a client's handshake and a tally of what arrived before it finished, so that a
/// peer that never answers properly ends the session with a line saying what came instead: sizes,
/// package types and the first header bytes, never a body. Arrivals are noted on the receive
/// thread, the deadline fires on a pool thread; the owner starts and stops it under its own lock.
/// </summary>
public sealed class HandshakeWatch
{
    private const int HeaderBytesShown = PackageProtocol.HEADER_LENGTH;

    private readonly Lock gate = new();
    private readonly SortedDictionary<int, int> packages = [];
    private bool running;
    private TimeSpan timeout;
    private int generation;
    private volatile bool finished;
    private long frames, frameBytes, packageBytes, textFrames, textCharacters;
    private byte[]? firstBytes;
    private int refusedReplies;
    private string? lastRefusal;

    /// <summary>
    /// Starts (or restarts) the deadline; <paramref name="expired"/> receives the number of this
    /// start, for <see cref="IsRunning"/> to tell a current deadline from one replaced meanwhile.
    /// </summary>
    public void Start(TimeSpan timeout, TimeProvider clock, Action<int> expired)
    {
        int started;
        lock (gate)
        {
            finished = false;
            running = true;
            this.timeout = timeout;
            started = ++generation;
        }
        // Not cancelled when the handshake finishes: a deadline no longer running is ignored when it comes.
        _ = Task.Delay(timeout, clock).ContinueWith(_ => expired(started), TaskScheduler.Default);
    }

    /// <summary>Whether the deadline of start <paramref name="started"/> still runs.</summary>
    public bool IsRunning(int started)
    {
        lock (gate)
            return running && started == generation;
    }

    /// <summary>Stops the deadline and the tally: the handshake finished or the session ended.</summary>
    public void Stop()
    {
        lock (gate)
        {
            finished = true;
            running = false;
        }
    }

    /// <summary>A binary transport message arrived.</summary>
    public void NoteFrame(ReadOnlySpan<byte> data)
    {
        if (finished)
            return;
        lock (gate)
        {
            frames++;
            frameBytes += data.Length;
            if (firstBytes == null && !data.IsEmpty)
                firstBytes = data[..Math.Min(HeaderBytesShown, data.Length)].ToArray();
        }
    }

    /// <summary>A text transport message arrived (the protocol sends only binary ones).</summary>
    public void NoteText(string text)
    {
        if (finished)
            return;
        lock (gate)
        {
            textFrames++;
            textCharacters += text.Length;
        }
    }

    /// <summary>A whole package of <paramref name="length"/> bytes, header included, was reassembled.</summary>
    public void NotePackage(PackageType type, int length)
    {
        if (finished)
            return;
        lock (gate)
        {
            packages[(int)type] = packages.GetValueOrDefault((int)type) + 1;
            packageBytes += length;
        }
    }

    /// <summary>A handshake reply was refused for <paramref name="reason"/> (a short phrase, no body text).</summary>
    public void NoteRefusedReply(string reason)
    {
        if (finished)
            return;
        lock (gate)
        {
            refusedReplies++;
            lastRefusal = reason;
        }
    }

    /// <summary>What was expected and what arrived, in one line.</summary>
    public string Summary()
    {
        lock (gate)
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture,
                $"no handshake reply within {timeout.TotalSeconds:0.###} s (expected a package of type {(int)PackageType.PKG_HANDSHAKE}, {PackageType.PKG_HANDSHAKE}, with code 200); received ");
            if (frames == 0 && textFrames == 0)
                return text.Append("nothing").ToString();
            var parts = new List<string>();
            if (frames > 0)
                parts.Add(string.Create(CultureInfo.InvariantCulture,
                    $"binary frames: {frames} ({frameBytes} bytes, first bytes {Convert.ToHexString(firstBytes ?? [])})"));
            if (packages.Count > 0)
                parts.Add("packages: " + string.Join(", ", packages.Select(p => string.Create(CultureInfo.InvariantCulture,
                    $"{p.Value} of type {p.Key} ({(Enum.IsDefined((PackageType)p.Key) ? ((PackageType)p.Key).ToString() : "unknown")})"))));
            if (refusedReplies > 0)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"handshake replies refused: {refusedReplies} (last: {lastRefusal})"));
            if (frameBytes > packageBytes)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"bytes of an unfinished package: {frameBytes - packageBytes}"));
            if (textFrames > 0)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"text frames: {textFrames} ({textCharacters} characters)"));
            return text.AppendJoin("; ", parts).ToString();
        }
    }
}
