/*
 * Measures the cost of one call from Lua into C# by different binding routes. Two separate Lua
 * states are used: a bare KeraLua one for the baseline, and a LuaEnv for the generated and
 * reflected routes. Setup compiles a loop for each case, and each benchmark enters its loop once
 * and makes 10,000 calls inside it. The cost of entering Lua is thereby spread thinly over the
 * calls.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Lua;
using KeraLuaState = KeraLua.Lua;

namespace Brisa.Bench.Lua;

/// <summary>
/// Lua calling into the host, per call: a raw KeraLua C function (baseline), the generated wrapper, the
/// reflection fallback, an instance method and a Vector3 property set. Each invocation runs a Lua loop.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class LuaCallBenchmarks
{
    const int Calls = 10_000;

    KeraLuaState raw = null!;
    /// <summary>
    /// Held in a static field so that the collector cannot free the delegate while Lua still has
    /// its native pointer. The returned 1 tells Lua how many results were pushed.
    /// </summary>
    static readonly KeraLua.LuaFunction RawAdd = L =>
    {
        var s = KeraLuaState.FromIntPtr(L);
        s.PushInteger(s.ToInteger(1) + s.ToInteger(2));
        return 1;
    };

    LuaEnv env = null!;
    LuaFunction generatedStatic = null!, reflectedStatic = null!, generatedInstance = null!, reflectedInstance = null!, generatedVector = null!;

    [GlobalSetup]
    public void Setup()
    {
        raw = new KeraLuaState();
        raw.PushCFunction(RawAdd);
        raw.SetGlobal("raw");
        raw.DoString("function loop(n) local f = raw for i = 1, n do f(i, 2) end end");

        env = new LuaEnv();
        env.Globals.Set("gen", new BenchTarget());
        env.Globals.Set("refl", new ReflectedTarget());
        env.DoString("B = CS.Brisa.Bench.Lua");
        // The lookup through B runs once per invocation, outside the loop, so the loop times the
        // call itself.
        generatedStatic = Loop("local f = B.BenchTarget.Add for i = 1, n do f(i, 2) end");
        reflectedStatic = Loop("local f = B.ReflectedTarget.Add for i = 1, n do f(i, 2) end");
        generatedInstance = Loop("local o = gen for i = 1, n do o:Sum(i, 2) end");
        reflectedInstance = Loop("local o = refl for i = 1, n do o:Sum(i, 2) end");
        // One table serves the whole loop, so building it is not counted in each property set.
        generatedVector = Loop("local o, v = gen, {X = 1, Y = 2, Z = 3} for i = 1, n do o.Position = v end");
    }

    LuaFunction Loop(string body) => (LuaFunction)env.DoString("return function(n) " + body + " end")[0]!;

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        raw.Dispose();
    }

    /// <summary>
    /// OperationsPerInvoke divides the measured time by the loop count, so the report shows the
    /// cost per call.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaStatic()
    {
        raw.GetGlobal("loop");
        raw.PushInteger(Calls);
        // Takes one argument and asks for no results, so the stack is level again for the next
        // invocation.
        raw.PCall(1, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedStatic() => generatedStatic.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ReflectionStatic() => reflectedStatic.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedInstance() => generatedInstance.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ReflectionInstance() => reflectedInstance.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GeneratedVector3Set() => generatedVector.Call(Calls);
}
