using System.Globalization;
using Brisa.Engine.Logging;

namespace Brisa.Host.Data;

/// <summary>
/// One asynchronous read of a file into a data block. The reads run on a worker thread in chunks of at most
/// <see cref="ChunkSize"/> bytes and touch only this object; the finished block goes to the main thread through
/// the manager's queue, and the manager stores it only while the id still belongs to this read.
/// </summary>
public sealed class ReadStreamState
{
    /// <summary>Bytes one read asks for.</summary>
    public const int ChunkSize = 65536;

    internal ReadStreamState(FileStream readStream, int length, int dataId, long generation)
    {
        this.readStream = readStream;
        this.length = length;
        this.dataId = dataId;
        this.generation = generation;
        Entry = Report;
    }

    /// <summary>The progress entry of the read, one delegate for its whole life.</summary>
    internal GetProgressDelegate Entry { get; }

    public readonly FileStream readStream;
    /// <summary>The destination block, allocated on the worker; null before that and after an error.</summary>
    public byte[]? buffer;
    /// <summary>Bytes read so far.</summary>
    public int offset;
    /// <summary>Why the read failed; empty while all is well.</summary>
    public string error = "";
    public readonly int dataId;
    internal readonly long generation;
    readonly int length;
    volatile bool cancelled;

    /// <summary>The progress entry: (bytes read so far, block length), or (0, 0, the error) once the read failed.</summary>
    void Report(out int progress, out int total, out string err)
    {
        err = Volatile.Read(ref error);
        bool failed = err.Length > 0;
        progress = failed ? 0 : Volatile.Read(ref offset);
        total = failed ? 0 : length;
    }

    /// <summary>Stops the read after the chunk in flight; its block is never stored.</summary>
    internal void Cancel() => cancelled = true;

    /// <summary>Runs the reads on a worker thread and hands <paramref name="finish"/> to the main thread at the end.</summary>
    internal void Start(Action<Action> toMainThread, Action<ReadStreamState> finish) =>
        Task.Run(() =>
        {
            Read();
            toMainThread(() => finish(this));
        });

    void Read()
    {
        try
        {
            var block = GC.AllocateUninitializedArray<byte>(length, pinned: true);
            buffer = block;
            int filled = 0;
            while (filled < length && !cancelled)
            {
                int n = readStream.Read(block, filled, Math.Min(ChunkSize, length - filled));
                if (n == 0)
                    throw new EndOfStreamException(string.Format(CultureInfo.InvariantCulture,
                        "the file ended after {0} of the {1} bytes asked for", filled, length));
                filled += n;
                Volatile.Write(ref offset, filled);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[readStreamCallback] {0}", e));
            buffer = null;
            Volatile.Write(ref error, e.Message);
        }
        finally
        {
            readStream.Dispose();
        }
    }

    /// <summary>True when the whole block was read and the read was not cancelled.</summary>
    internal bool Succeeded => !cancelled && error.Length == 0 && buffer is not null;
}
