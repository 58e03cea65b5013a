using System.Runtime.CompilerServices;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// One delegate per Lua function and delegate type: a script that adds a handler and later removes it with
/// the same function hands the host the same delegate both times, so removing and combining find it.
/// </summary>
internal static unsafe class LuaDelegates
{
    // Keyed by the function's address. A live delegate holds its function through a registry reference, so the
    // address cannot be reused by another function while the entry can still be found.
    static readonly ConditionalWeakTable<LuaEnv, Cache> caches = new();

    sealed class Cache
    {
        public readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> Entries = [];
        public int PruneAt = 64;
    }

    /// <summary>The delegate of type <paramref name="t"/> for the Lua function in slot <paramref name="idx"/>.</summary>
    public static Delegate For(IntPtr L, int idx, Type t)
    {
        var cache = caches.GetOrCreateValue(LuaEnv.FromState(L));
        var key = ((IntPtr)lua_topointer(L, idx), t);
        if (cache.Entries.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known)) return known;
        var made = ((LuaFunction)LuaValue.ToObject(L, idx)!).ToDelegate(t);
        cache.Entries[key] = new WeakReference<Delegate>(made);
        if (cache.Entries.Count >= cache.PruneAt) Prune(cache);
        return made;
    }

    static void Prune(Cache cache)
    {
        foreach (var (key, weak) in cache.Entries)
            if (!weak.TryGetTarget(out _)) cache.Entries.Remove(key);
        cache.PruneAt = Math.Max(64, cache.Entries.Count * 2);
    }
}
