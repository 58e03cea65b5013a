using Brisa.Engine.Components;

namespace Brisa.Engine.Loop;

/// <summary>
/// Behaviours of one per-frame callback, kept sorted by execution order then creation. Behaviours
/// registered while the list is being run join after the run; destroyed ones are dropped in <see cref="Compact"/>.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour[] _items = new Behaviour[16];
    private int _count;
    private readonly List<Behaviour> _pending = [];
    private bool _running;

    public int Count => _count;
    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_running) { _pending.Add(b); return; }
        Insert(b);
    }

    private void Insert(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        int i = _count;
        // New behaviours are usually the latest created, so the right place is near the end.
        while (i > 0 && Before(b, _items[i - 1])) { _items[i] = _items[i - 1]; i--; }
        _items[i] = b;
        _count++;
    }

    private static bool Before(Behaviour a, Behaviour b) =>
        a.ExecutionOrder < b.ExecutionOrder || (a.ExecutionOrder == b.ExecutionOrder && a.CreationOrder < b.CreationOrder);

    public void BeginRun() => _running = true;

    public void EndRun()
    {
        _running = false;
        if (_pending.Count == 0) return;
        foreach (var b in _pending) Insert(b);
        _pending.Clear();
    }

    /// <summary>Drops destroyed behaviours.</summary>
    public void Compact()
    {
        int j = 0;
        for (int i = 0; i < _count; i++)
            if (!_items[i].IsDestroyed) _items[j++] = _items[i];
        Array.Clear(_items, j, _count - j);
        _count = j;
        _pending.RemoveAll(static b => b.IsDestroyed);
    }
}
