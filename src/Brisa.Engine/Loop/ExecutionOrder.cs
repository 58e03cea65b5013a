namespace Brisa.Engine.Loop;

/// <summary>
/// Per-type execution order: within a phase, components with a lower value run first, then by creation.
/// A type without an entry takes its nearest base type's entry, else 0. Set entries before creating the components.
/// </summary>
public sealed class ExecutionOrder
{
    private readonly Dictionary<Type, int> _orders = [];
    private readonly Dictionary<Type, int> _resolved = [];

    public void Set(Type type, int order)
    {
        _orders[type] = order;
        _resolved.Clear();
    }

    public void Set<T>(int order) => Set(typeof(T), order);

    public int Get(Type type)
    {
        if (_resolved.TryGetValue(type, out int cached)) return cached;
        int order = 0;
        for (var t = type; t is not null; t = t.BaseType)
            if (_orders.TryGetValue(t, out order)) break;
        _resolved[type] = order;
        return order;
    }
}
