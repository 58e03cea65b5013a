using Brisa.Engine.Logging;

namespace Brisa.Host.Bridge;

/// <summary>An id-to-object list whose slot 0 is reserved; freed ids are reused last freed first.</summary>
public sealed class RefsPool<T> where T : class
{
    /// <summary>A pool with room for <paramref name="capacity"/> ids before it grows.</summary>
    public RefsPool(int capacity = 16)
    {
        Refs = new List<T?>(capacity) { null };
        FreeIdList = new Stack<int>(capacity);
    }

    /// <summary>Slot id holds the object of that id, or null when the slot is free.</summary>
    public List<T?> Refs { get; }

    /// <summary>Freed ids, the most recently freed on top.</summary>
    public Stack<int> FreeIdList { get; }

    /// <summary>The id the next <see cref="Add"/> returns.</summary>
    public int NextId => FreeIdList.Count > 0 ? FreeIdList.Peek() : Refs.Count;

    /// <summary>Stores <paramref name="o"/> and returns its id (1 or more).</summary>
    public int Add(T o)
    {
        if (FreeIdList.Count == 0)
        {
            Refs.Add(o);
            return Refs.Count - 1;
        }
        int id = FreeIdList.Pop();
        Refs[id] = o;
        return id;
    }

    /// <summary>Empties slot <paramref name="id"/> and makes the id reusable; freeing a free id is logged and ignored.</summary>
    public void Remove(int id)
    {
        if (id <= 0 || id >= Refs.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, "pool ids run from 1 to " + (Refs.Count - 1));
        // Pushing an id twice would hand it to two later objects.
        if (Refs[id] is null)
        {
            Log.Error("RefsPool: id " + id + " is already free; the second removal is ignored");
            return;
        }
        Refs[id] = null;
        FreeIdList.Push(id);
    }

    /// <summary>Frees every id; the next id handed out is 1.</summary>
    public void Clear()
    {
        Refs.RemoveRange(1, Refs.Count - 1);
        FreeIdList.Clear();
    }
}
