using Brisa.Engine.Logging;

namespace Brisa.Engine.Loop;

/// <summary>Ordered participants of each <see cref="FrameHook"/>; lower order runs first, then registration order.</summary>
public sealed class FrameHooks
{
    private readonly Entry[][] _entries;
    private long _registrations;

    private readonly record struct Entry(int Order, long Sequence, Action<GameEngine> Run);

    internal FrameHooks()
    {
        _entries = new Entry[Enum.GetValues<FrameHook>().Length][];
        for (int i = 0; i < _entries.Length; i++) _entries[i] = [];
    }

    /// <summary>Adds a participant to a hook.</summary>
    public void Register(FrameHook hook, Action<GameEngine> participant, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(participant);
        var entry = new Entry(order, _registrations++, participant);
        // Copy on write: running a hook never allocates, and registering from inside a hook is safe.
        var list = _entries[(int)hook].Append(entry).OrderBy(e => e.Order).ThenBy(e => e.Sequence).ToArray();
        _entries[(int)hook] = list;
    }

    /// <summary>Removes a participant; answers whether it was registered.</summary>
    public bool Unregister(FrameHook hook, Action<GameEngine> participant)
    {
        var list = _entries[(int)hook];
        int index = Array.FindIndex(list, e => e.Run == participant);
        if (index < 0) return false;
        _entries[(int)hook] = [.. list[..index], .. list[(index + 1)..]];
        return true;
    }

    /// <summary>Number of participants of a hook.</summary>
    public int Count(FrameHook hook) => _entries[(int)hook].Length;

    internal void Run(FrameHook hook, GameEngine engine)
    {
        var list = _entries[(int)hook];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Run(engine); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
