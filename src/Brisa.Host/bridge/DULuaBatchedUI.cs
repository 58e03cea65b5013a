using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Finds the UI elements of the node and below by name hash; batched UI instructions go through it.</summary>
[LuaBinding]
public sealed class DULuaBatchedUI : Behaviour, IBatchedUI
{
    uint[]? hashArray;
    DULuaUIElement[] elementArray = [];

    /// <summary>The batch id the node was registered under, 0 before.</summary>
    public int BatchId { get; private set; }

    protected override void Awake() => Build();

    /// <summary>Remembers the batch id and makes sure the element table exists.</summary>
    public void Initialize(int batch_id)
    {
        BatchId = batch_id;
        Build();
    }

    void Build()
    {
        if (hashArray is not null) return;
        var elements = Node.GetComponentsInChildren<DULuaUIElement>(true);
        var hashes = elements.Select(e => StringHash.Fnv1a32(e.Name)).ToArray();
        var order = Enumerable.Range(0, elements.Count).OrderBy(i => hashes[i]).ToArray();
        hashArray = order.Select(i => hashes[i]).ToArray();
        elementArray = order.Select(i => elements[i]).ToArray();
        for (int i = 1; i < hashArray.Length; i++)
            if (hashArray[i] == hashArray[i - 1])
                Log.Warning("DULuaBatchedUI on '" + Node.Path + "': elements \"" + elementArray[i - 1].Name + "\" and \"" + elementArray[i].Name
                    + "\" share the hash " + hashArray[i] + "; lookups find the first");
    }

    /// <summary>The element node named by <paramref name="element_name_hash"/>, or null.</summary>
    public SceneNode? GetElement(uint element_name_hash) => Find(element_name_hash)?.Node;

    /// <summary>The UI text of the element named by <paramref name="element_name_hash"/>, or null.</summary>
    public Text? GetText(uint element_name_hash) => Find(element_name_hash)?.GetText();

    DULuaUIElement? Find(uint hash)
    {
        Build();
        int i = ArrayUtils.BinarySearchLowerBound(hashArray!, hash, 0, -1);
        return i < hashArray!.Length && hashArray[i] == hash ? elementArray[i] : null;
    }
}
