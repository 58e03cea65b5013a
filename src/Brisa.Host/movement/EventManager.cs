using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.CommonModule;

/// <summary>
/// The event bus of the room's game events: handlers without arguments per <see cref="EventKey"/>. A handler
/// bound twice is called once, at the end; a handler that raises is logged and the others still run.
/// </summary>
[LuaBinding]
public sealed class EventManager
{
    /// <summary>The bus of this launch, made on first use.</summary>
    public static EventManager Instance => HostState.Current.Events ??= new EventManager();

    /// <summary>The handlers of each key, in calling order.</summary>
    public Dictionary<EventKey, Action> eventListeners = [];

    /// <summary>The key of the event being fired (the last one fired afterwards).</summary>
    public EventKey curFireKey;

    /// <summary>Appends <paramref name="handler"/> to the key's handlers; one already there moves to the end.</summary>
    public void BindEvent(EventKey key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Check(key);
        eventListeners[key] = eventListeners.TryGetValue(key, out var list)
            ? (Action)Delegate.Combine(Delegate.Remove(list, handler), handler)
            : handler;
    }

    /// <summary><see cref="BindEvent(EventKey, Action)"/> with the key's name.</summary>
    public void BindEvent(string key, Action handler) => BindEvent(KeyNamed(key), handler);

    /// <summary>Removes <paramref name="handler"/> from the key's handlers.</summary>
    public void UnBindEvent(EventKey key, Action handler)
    {
        Check(key);
        if (!eventListeners.TryGetValue(key, out var list)) return;
        var rest = (Action?)Delegate.Remove(list, handler);
        if (rest is null) eventListeners.Remove(key);
        else eventListeners[key] = rest;
    }

    /// <summary><see cref="UnBindEvent(EventKey, Action)"/> with the key's name.</summary>
    public void UnBindEvent(string key, Action handler) => UnBindEvent(KeyNamed(key), handler);

    /// <summary>Calls the key's handlers in order; one that raises is logged as "FireEvent err : ..." and the rest still run.</summary>
    public void FireEvent(EventKey key)
    {
        Check(key);
        if (!eventListeners.TryGetValue(key, out var list)) return;
        curFireKey = key;
        // The list is taken before the calls: a handler that binds or unbinds changes the next firing, not this one.
        foreach (var handler in list.GetInvocationList())
            LuaCallError.Guard("FireEvent", (Action)handler);
    }

    /// <summary><see cref="FireEvent(EventKey)"/> with the key's name.</summary>
    public void FireEvent(string key) => FireEvent(KeyNamed(key));

    static void Check(EventKey key)
    {
        if (!Enum.IsDefined(key)) throw new ArgumentOutOfRangeException(nameof(key), (int)key, "no event key has the number " + (int)key);
    }

    static EventKey KeyNamed(string name) =>
        Enum.GetNames<EventKey>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<EventKey>(name)
            : throw new ArgumentException("no event key is named '" + name + "'", nameof(name));
}
