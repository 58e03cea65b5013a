using Brisa.Engine.Logging;

namespace Brisa.Host.Bridge;

/// <summary>
/// Fixed-size records of one kind waiting for the scripts' flush: their bytes and their count. At most
/// <see cref="MaxCount"/> records wait, since the count travels as int16; later ones are dropped with one warning
/// until the next <see cref="Clear"/>, so a pump that stopped flushing neither grows memory without bound nor
/// wraps the count.
/// </summary>
public sealed class CappedRecords
{
    /// <summary>Most records kept between two flushes.</summary>
    public const int MaxCount = short.MaxValue;

    readonly string source;
    SerializeWriter writer = new(1024);
    SerializeWriter spare = new(1024);
    bool overflowReported;

    /// <summary>Records of the kind <paramref name="source"/> names (in the overflow warning).</summary>
    public CappedRecords(string source) => this.source = source;

    public int Count { get; private set; }
    public int DataSize => writer.DataSize;
    /// <summary>The records' bytes, in the order they were queued.</summary>
    public SerializeWriter Writer => writer;

    /// <summary>Counts one more record and returns the writer to append its fields to, or null when it is dropped.</summary>
    public SerializeWriter? Begin()
    {
        if (Count >= MaxCount)
        {
            if (!overflowReported) Log.Warning($"{MaxCount} {source} records wait for a flush; later ones are dropped until the scripts flush");
            overflowReported = true;
            return null;
        }
        Count++;
        return writer;
    }

    /// <summary>Keeps, in order, the records for which <paramref name="keep"/> of their index is true.</summary>
    public void Retain(Predicate<int> keep)
    {
        if (Count == 0) return;
        int size = writer.DataSize / Count;
        spare.Clear();
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            if (!keep(i)) continue;
            spare.Write(writer.Buffer.AsSpan(i * size, size));
            kept++;
        }
        (writer, spare) = (spare, writer);
        Count = kept;
    }

    /// <summary>Appends the records' bytes to <paramref name="serializer"/>.</summary>
    public void CopyTo(SerializeWriter serializer) => serializer.Write(writer.Buffer.AsSpan(0, writer.DataSize));

    public void Clear()
    {
        Count = 0;
        writer.Clear();
        overflowReported = false;
    }
}
