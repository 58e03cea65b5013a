using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>Items waiting to be reused, one list per template; parked items are inactive so they cost nothing to draw.</summary>
internal sealed class ItemPool
{
    private readonly Dictionary<string, List<RecycledItem>> _free = new(StringComparer.Ordinal);

    /// <summary>Items made from templates so far (reuse does not count).</summary>
    public int CreatedCount { get; private set; }

    public int FreeCount(string template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// A parked item of the template, preferably the one that last showed <paramref name="index"/> (so that an item
    /// scrolled out and back is the same object), else the last parked; a new copy when none is parked.
    /// </summary>
    public RecycledItem Take(RecycledItemTemplate template, SceneNode parent, int index)
    {
        if (_free.TryGetValue(template.Name, out var list))
        {
            list.RemoveAll(static i => i.Node.IsDestroyed);
            if (list.Count > 0)
            {
                int at = list.Count - 1;
                for (int k = at; k >= 0; k--)
                    if (list[k].Index == index) { at = k; break; }
                var item = list[at];
                list[at] = list[^1];
                list.RemoveAt(list.Count - 1);
                if (item.Node.Parent != parent) item.Node.SetParent(parent, keepWorld: false);
                item.Node.SetActive(true);
                return item;
            }
        }
        CreatedCount++;
        return new RecycledItem(template, template.Instantiate(parent));
    }

    public void Return(RecycledItem item)
    {
        item.IsShown = false;
        if (item.Node.IsDestroyed) return;
        item.Node.SetActive(false);
        if (!_free.TryGetValue(item.TemplateName, out var list)) _free[item.TemplateName] = list = [];
        list.Add(item);
    }

    /// <summary>Destroys an item instead of parking it.</summary>
    public void Discard(RecycledItem item)
    {
        item.IsShown = false;
        if (!item.Node.IsDestroyed) EngineObject.Destroy(item.Node);
    }

    /// <summary>Destroys every parked item.</summary>
    public void Clear()
    {
        foreach (var list in _free.Values)
            foreach (var item in list)
                if (!item.Node.IsDestroyed) EngineObject.Destroy(item.Node);
        _free.Clear();
    }
}
