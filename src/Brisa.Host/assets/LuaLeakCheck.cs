using Brisa.Lua;

namespace Brisa.Host.Assets;

/// <summary>A Lua memory-leak check: memory and host objects after a full collection, compared with the previous check.</summary>
public sealed class LuaLeakCheck
{
    /// <summary>Bytes in use after the last collection.</summary>
    public long MemoryInUse { get; private set; }
    /// <summary>Host objects referenced from Lua after the last collection.</summary>
    public int HostObjects { get; private set; }
    /// <summary>Checks run so far.</summary>
    public int Runs { get; private set; }

    /// <summary>Collects fully and describes the growth since the previous run.</summary>
    public string Run(LuaEnv env, string label)
    {
        env.FullGc();
        long memory = env.MemoryInUse;
        int objects = env.HostObjectCount;
        string report = Runs == 0
            ? $"{label} leak check: {memory} bytes, {objects} host objects"
            : $"{label} leak check: {memory} bytes ({memory - MemoryInUse:+#;-#;0}), {objects} host objects ({objects - HostObjects:+#;-#;0})";
        MemoryInUse = memory;
        HostObjects = objects;
        Runs++;
        return report;
    }
}
