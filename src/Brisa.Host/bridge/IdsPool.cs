using Brisa.Engine.Logging;
using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Hands out integer ids from 0; freed ids are reused last freed first.</summary>
[LuaBinding]
public sealed class IdsPool
{
    int size;
    readonly Stack<int> freeIdList = new();
    readonly HashSet<int> free = [];

    /// <summary>The next never-used id.</summary>
    public int Size => size;

    /// <summary>A free id: the most recently freed one, else the next never-used one.</summary>
    public int Allocate()
    {
        if (freeIdList.TryPop(out int id))
        {
            free.Remove(id);
            return id;
        }
        return size++;
    }

    /// <summary>Makes <paramref name="id"/> reusable; freeing an id twice is logged and ignored.</summary>
    public void Free(int id)
    {
        if (id < 0 || id >= size) throw new ArgumentOutOfRangeException(nameof(id), id, "ids handed out run from 0 to " + (size - 1));
        if (!free.Add(id))
        {
            Log.Error("IdsPool: id " + id + " is already free; the second free is ignored");
            return;
        }
        freeIdList.Push(id);
    }
}
