using Brisa.Host.Bridge;

namespace Brisa.Host.UI;

/// <summary>
/// Capped records of one UI event kind (<see cref="CappedRecords"/>) that also remember the batched node each one
/// names, so records whose batch id was released before the flush can be dropped.
/// </summary>
public sealed class PendingRecords
{
    /// <summary>Most records kept between two flushes: the count travels as int16.</summary>
    public const int MaxCount = CappedRecords.MaxCount;

    readonly CappedRecords records;
    readonly List<(int Id, IBatchedSceneNode? Owner)> named = [];

    /// <summary>Records of <paramref name="source"/> (named in the overflow warning).</summary>
    public PendingRecords(string source) => records = new CappedRecords(source);

    public int Count => records.Count;
    public int DataSize => records.DataSize;

    /// <summary>
    /// Starts a record that names batch id <paramref name="namedId"/> and returns the writer to append its fields
    /// to, or null when <see cref="MaxCount"/> records are already waiting.
    /// </summary>
    public SerializeWriter? Begin(int namedId)
    {
        var writer = records.Begin();
        if (writer is not null) named.Add((namedId, BatchCallDispatcher.TryGetBatchedSceneNode(namedId)));
        return writer;
    }

    /// <summary>
    /// Forgets the records whose batch id was released (and maybe handed to another node) since they were queued:
    /// they would name the wrong node.
    /// </summary>
    public void DropStale()
    {
        if (named.TrueForAll(IsCurrent)) return;
        records.Retain(i => IsCurrent(named[i]));
        named.RemoveAll(n => !IsCurrent(n));
    }

    static bool IsCurrent((int Id, IBatchedSceneNode? Owner) n) => ReferenceEquals(BatchCallDispatcher.TryGetBatchedSceneNode(n.Id), n.Owner);

    /// <summary>Appends the records' bytes to <paramref name="serializer"/>.</summary>
    public void CopyTo(SerializeWriter serializer) => records.CopyTo(serializer);

    public void Clear()
    {
        named.Clear();
        records.Clear();
    }
}
