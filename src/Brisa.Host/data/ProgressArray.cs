namespace Brisa.Host.Data;

/// <summary>
/// Progress entries indexed by id, touched only on the main thread. An empty entry means no operation is pending:
/// it finished or never started; a failed operation leaves an entry reporting its error.
/// </summary>
public sealed class ProgressArray
{
    GetProgressDelegate?[] entries;

    internal ProgressArray(int length) => entries = new GetProgressDelegate?[length];

    /// <summary>Ids the array holds entries for.</summary>
    public int Length => entries.Length;

    /// <summary>The entry of <paramref name="id"/>, or null when there is none.</summary>
    public GetProgressDelegate? this[int id] => id >= 0 && id < entries.Length ? entries[id] : null;

    /// <summary>Stores the entry, growing the array so that every id up to <paramref name="id"/> has one.</summary>
    internal void Set(int id, GetProgressDelegate entry)
    {
        if (id >= entries.Length) Array.Resize(ref entries, Math.Max(id + 1, 2 * entries.Length));
        entries[id] = entry;
    }

    /// <summary>Empties the entry of <paramref name="id"/>.</summary>
    internal void Clear(int id)
    {
        if (id >= 0 && id < entries.Length) entries[id] = null;
    }

    /// <summary>Empties the entry only while it is still <paramref name="entry"/>: a later operation's entry stays.</summary>
    internal void Clear(int id, GetProgressDelegate entry)
    {
        if (ReferenceEquals(this[id], entry)) entries[id] = null;
    }

    /// <summary>Calls the entry of <paramref name="id"/>; false (with 0, 0, empty) when there is none.</summary>
    public bool TryRead(int id, out int progress, out int total, out string err)
    {
        if (this[id] is not { } entry)
        {
            progress = total = 0;
            err = "";
            return false;
        }
        entry(out progress, out total, out err);
        return true;
    }

    /// <summary>An entry reporting <paramref name="err"/>.</summary>
    internal static GetProgressDelegate Failed(string err) => (out int progress, out int total, out string e) =>
    {
        progress = total = 0;
        e = err;
    };
}

/// <summary>
/// A running operation's entry: (progress × <see cref="Scale"/> truncated + <see cref="Offset"/>, 1024).
/// A staged load switches <see cref="Source"/>, scale and offset between stages; the same entry stays in place.
/// </summary>
internal sealed class OperationProgress
{
    public const int Total = 1024;

    public Func<float> Source;
    public int Scale = Total;
    public int Offset;

    public OperationProgress(Func<float> source)
    {
        Source = source;
        Entry = Report;
    }

    public GetProgressDelegate Entry { get; }

    void Report(out int progress, out int total, out string err)
    {
        progress = (int)(Source() * Scale) + Offset;
        total = Total;
        err = "";
    }
}
