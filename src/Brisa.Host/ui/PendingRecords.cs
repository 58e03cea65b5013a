using Brisa.Engine.Logging;
using Brisa.Host.Bridge;

namespace Brisa.Host.UI;

/// <summary>
/// Fixed-size records of one event kind waiting for the scripts' flush: their bytes, their count and the batched
/// node each one names. At most <see cref="MaxCount"/> records wait; later ones are dropped with one warning, so a
/// pump that stopped flushing neither grows memory without bound nor overflows the int16 count.
/// </summary>
public sealed class PendingRecords
{
    /// <summary>Most records kept between two flushes: the count travels as int16.</summary>
    public const int MaxCount = short.MaxValue;

    readonly string source;
    SerializeWriter writer = new(1024);
    SerializeWriter spare = new(1024);
    readonly List<(int Id, IBatchedSceneNode? Owner)> named = [];
    bool overflowReported;

    /// <summary>Records of <paramref name="source"/> (named in the overflow warning).</summary>
    public PendingRecords(string source) => this.source = source;

    public int Count => named.Count;
    public int DataSize => writer.DataSize;

    /// <summary>
    /// Starts a record that names batch id <paramref name="namedId"/> and returns the writer to append its fields
    /// to, or null when <see cref="MaxCount"/> records are already waiting.
    /// </summary>
    public SerializeWriter? Begin(int namedId)
    {
        if (named.Count >= MaxCount)
        {
            if (!overflowReported) Log.Warning(source + ": " + MaxCount + " events wait for a flush; later ones are dropped until the scripts flush");
            overflowReported = true;
            return null;
        }
        named.Add((namedId, BatchCallDispatcher.TryGetBatchedSceneNode(namedId)));
        return writer;
    }

    /// <summary>
    /// Forgets the records whose batch id was released (and maybe handed to another node) since they were queued:
    /// they would name the wrong node.
    /// </summary>
    public void DropStale()
    {
        if (named.TrueForAll(n => ReferenceEquals(BatchCallDispatcher.TryGetBatchedSceneNode(n.Id), n.Owner))) return;
        int size = writer.DataSize / named.Count;
        spare.Clear();
        int kept = 0;
        for (int i = 0; i < named.Count; i++)
        {
            var (id, owner) = named[i];
            if (!ReferenceEquals(BatchCallDispatcher.TryGetBatchedSceneNode(id), owner)) continue;
            spare.Write(writer.Buffer.AsSpan(i * size, size));
            named[kept++] = named[i];
        }
        named.RemoveRange(kept, named.Count - kept);
        (writer, spare) = (spare, writer);
    }

    /// <summary>Appends the records' bytes to <paramref name="serializer"/>.</summary>
    public void CopyTo(SerializeWriter serializer) => serializer.Write(writer.Buffer.AsSpan(0, writer.DataSize));

    public void Clear()
    {
        named.Clear();
        writer.Clear();
        overflowReported = false;
    }
}
