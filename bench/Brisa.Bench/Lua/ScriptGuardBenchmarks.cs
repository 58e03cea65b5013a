using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Brisa.Lua;
using Brisa.Lua.Native;

namespace Brisa.Bench.Lua;

/// <summary>
/// What stopping runaway scripts costs a Lua loop that stops for nothing (arithmetic, a table write, a call per
/// iteration). Baseline: an environment with the default options, which answers stop requests but sets no hook until
/// one comes. Against it: a development environment with the call time limit, and an environment with a count hook
/// always set (every 10,000 instructions, doing nothing), which is what an always-on guard would cost.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public unsafe class ScriptGuardBenchmarks
{
    const int Iterations = 1_000_000;
    const string Loop = """
        local function step(s, i) return s + i % 7 end
        return function(n)
          local s, t = 0, {}
          for i = 1, n do s = step(s, i) t[i % 64 + 1] = s end
          return s
        end
        """;

    LuaEnv plain = null!, timed = null!, hooked = null!;
    LuaFunction plainLoop = null!, timedLoop = null!, hookedLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        (plain, plainLoop) = Make(new LuaEnvOptions());
        (timed, timedLoop) = Make(new LuaEnvOptions { CallTimeLimit = TimeSpan.FromSeconds(5) });
        (hooked, hookedLoop) = Make(new LuaEnvOptions());
        LuaNative.lua_sethook(hooked.State, &NothingToDo, LuaNative.LUA_MASKCOUNT, 10_000);
    }

    static (LuaEnv, LuaFunction) Make(LuaEnvOptions options)
    {
        var env = new LuaEnv(options);
        return (env, (LuaFunction)env.DoString(Loop)[0]!);
    }

    [UnmanagedCallersOnly]
    static void NothingToDo(IntPtr L, IntPtr ar) { }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        timed.Dispose();
        hooked.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object? DefaultOptions() => plainLoop.Call(Iterations)[0];

    [Benchmark]
    public object? CallTimeLimit() => timedLoop.Call(Iterations)[0];

    [Benchmark]
    public object? CountHookAlwaysSet() => hookedLoop.Call(Iterations)[0];
}

/// <summary>
/// What the memory limit costs a loop that allocates a small table per iteration: the state's allocator goes through
/// the limit's check. Baseline: the same loop without a limit.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MemoryLimitBenchmarks
{
    const int Iterations = 200_000;
    const string Loop = "return function(n) local t = {} for i = 1, n do t[i % 1024 + 1] = { i, tostring(i) } end return #t end";

    LuaEnv unlimited = null!, limited = null!;
    LuaFunction unlimitedLoop = null!, limitedLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        unlimited = new LuaEnv();
        unlimitedLoop = (LuaFunction)unlimited.DoString(Loop)[0]!;
        limited = new LuaEnv(new LuaEnvOptions { MemoryLimit = 1L << 30 });
        limitedLoop = (LuaFunction)limited.DoString(Loop)[0]!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        unlimited.Dispose();
        limited.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object? NoLimit() => unlimitedLoop.Call(Iterations)[0];

    [Benchmark]
    public object? OneGigabyteLimit() => limitedLoop.Call(Iterations)[0];
}
