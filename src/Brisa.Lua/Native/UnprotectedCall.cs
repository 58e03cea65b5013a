namespace Brisa.Lua.Native;

/// <summary>
/// Marks host code on this thread that is inside a Lua API call made outside a protected call (or inside a helper
/// of the binding layer). A Lua error raised there would unwind through managed frames, so while it is marked the
/// memory limit lets allocations through and stop requests wait for the next instruction outside it.
/// </summary>
internal static class UnprotectedCall
{
    [ThreadStatic] private static int depth;
    [ThreadStatic] private static bool overdrawn;

    /// <summary>True while this thread is inside such a call.</summary>
    public static bool Active => depth > 0;

    public static void Enter() => depth++;

    /// <summary>Ends the call on <paramref name="L"/>; one that went past the memory limit has the script pay at its next instruction.</summary>
    public static void Leave(IntPtr L)
    {
        if (--depth > 0 || !overdrawn) return;
        overdrawn = false;
        LuaEnv.FromState(L).Overdrawn(L);
    }

    /// <summary>Called by the memory limit when it let an allocation of such a call go past the limit.</summary>
    public static void Overdraw() => overdrawn = true;
}
