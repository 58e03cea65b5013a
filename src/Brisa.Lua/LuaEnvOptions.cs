namespace Brisa.Lua;

/// <summary>What the scripts of an environment may do and for how long, fixed when the environment is created.</summary>
public sealed record LuaEnvOptions
{
    /// <summary>
    /// Scripts may run programs and native code: <c>os.execute</c>, <c>io.popen</c>, <c>package.loadlib</c> and
    /// require's searchers for C libraries. Off (the default), each of those functions raises an error naming this
    /// setting. A development setting: scripts that arrive as patches must not run commands on the player's machine.
    /// </summary>
    public bool AllowPrograms { get; init; }

    /// <summary>
    /// Longest time one call from the host into Lua may run; past it the call ends with a Lua error naming the limit.
    /// Null (the default) for no limit.
    /// </summary>
    public TimeSpan? CallTimeLimit { get; init; }

    /// <summary>
    /// Most bytes the Lua state may hold; an allocation past it fails and Lua raises "not enough memory", which a
    /// script can catch like any error. Null (the default) for no limit.
    /// </summary>
    public long? MemoryLimit { get; init; }
}
