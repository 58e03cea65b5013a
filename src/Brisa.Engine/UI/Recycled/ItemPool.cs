using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>Items waiting to be reused, one stack per template; parked items are inactive so they cost nothing to draw.</summary>
internal sealed class ItemPool
{
    private readonly Dictionary<string, Stack<RecycledItem>> _free = new(StringComparer.Ordinal);

    /// <summary>Items made from templates so far (reuse does not count).</summary>
    public int CreatedCount { get; private set; }

    public int FreeCount(string template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    public RecycledItem Take(RecycledItemTemplate template, SceneNode parent)
    {
        if (_free.TryGetValue(template.Name, out var stack))
        {
            while (stack.Count > 0)
            {
                var item = stack.Pop();
                if (item.Node.IsDestroyed) continue;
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
        if (!_free.TryGetValue(item.TemplateName, out var stack)) _free[item.TemplateName] = stack = new Stack<RecycledItem>();
        stack.Push(item);
    }

    /// <summary>Destroys every parked item.</summary>
    public void Clear()
    {
        foreach (var stack in _free.Values)
            foreach (var item in stack)
                if (!item.Node.IsDestroyed) EngineObject.Destroy(item.Node);
        _free.Clear();
    }
}
