using System.Globalization;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Merges the command tables of every controller on the node and below into one hash-sorted table.</summary>
[LuaBinding]
public sealed class DULuaMainCommonController : Behaviour, ICommonController
{
    readonly List<ICommonController> controllerBuffer = [];
    uint[]? hashArray;
    CommonControlDelegate[]? delegateArray;
    bool initialized;

    /// <summary>Collects the controllers below and builds the table; a nested main controller leaves it without one.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            Log.Error("Initialize twice!");
            return;
        }
        initialized = true;
        controllerBuffer.Clear();
        foreach (var c in Node.GetComponentsInChildren<ICommonController>(true))
        {
            if (ReferenceEquals(c, this)) continue;
            if (c is DULuaMainCommonController nested)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Found nested DULuaMainCommonController: {0}", nested));
                return;
            }
            controllerBuffer.Add(c);
        }
        int total = 0;
        foreach (var c in controllerBuffer)
        {
            c.Initialize();
            total += c.Count;
        }
        var hashes = new uint[total];
        var handlers = new CommonControlDelegate[total];
        int at = 0;
        foreach (var c in controllerBuffer)
            for (int i = 0; i < c.Count; i++, at++)
            {
                hashes[at] = c.GetHashByIndex(i);
                handlers[at] = c.GetControlDelegeteByIndex(i);
            }
        // A stable sort keeps the handlers of one hash in controller order.
        var order = Enumerable.Range(0, total).OrderBy(i => hashes[i]).ToArray();
        hashArray = order.Select(i => hashes[i]).ToArray();
        delegateArray = order.Select(i => handlers[i]).ToArray();
    }

    /// <summary>Runs every handler of <paramref name="hash"/> in table order; nothing before the table is built.</summary>
    public void CommonControl(uint hash, float[] args, int offset, int argc)
    {
        if (hashArray is null || delegateArray is null) return;
        for (int i = ArrayUtils.BinarySearchLowerBound(hashArray, hash, 0, -1); i < hashArray.Length && hashArray[i] == hash; i++)
            delegateArray[i](hash, args, offset, argc);
    }

    /// <summary>Entries in the merged table, −1 before it is built.</summary>
    public int Count => hashArray?.Length ?? -1;

    public uint GetHashByIndex(int i) => (hashArray ?? throw NotBuilt())[i];

    public CommonControlDelegate GetControlDelegeteByIndex(int i) => (delegateArray ?? throw NotBuilt())[i];

    static InvalidOperationException NotBuilt() => new("the main controller's command table is not built");
}
