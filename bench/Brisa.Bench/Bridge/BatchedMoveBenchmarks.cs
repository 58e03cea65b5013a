using BenchmarkDotNet.Attributes;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Lua;
using Brisa.Lua.Modules;
using Brisa.Host.Launch;

namespace Brisa.Bench.Bridge;

/// <summary>
/// Lua moving 10,000 nodes per frame (local position and rotation, 20,000 property changes): through one batched
/// dispatch, through one generated-binding property set per change (baseline), and through reflection access to
/// the engine's transforms. A fourth case times the host's dispatch of an already written block alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class BatchedMoveBenchmarks
{
    const int Nodes = 10_000;

    string root = null!;
    Brisa.Engine.GameEngine engine = null!;
    LuaEnv env = null!;
    LuaFunction batched = null!, generated = null!, reflected = null!;
    byte[] block = null!;

    static string EngineScripts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "game", "engine");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/game/engine not found above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        root = Directory.CreateTempSubdirectory("brisa-bench-bridge-").FullName;
        engine = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = root, PersistentDataPath = root, TemporaryCachePath = root });
        env = new LuaEnv();
        NativeModules.Register(env);
        string scripts = EngineScripts();
        env.AddLoader((ref string name) =>
            name.StartsWith("engine.", StringComparison.Ordinal) ? File.ReadAllBytes(Path.Combine(scripts, name["engine.".Length..] + ".lua")) : null);
        var ids = env.NewTable();
        var bound = env.NewTable();
        var transforms = env.NewTable();
        for (int i = 0; i < Nodes; i++)
        {
            var node = new SceneNode(engine, "n" + i);
            ids.Set(i + 1, BatchCallDispatcher.GetOrAddBatchedId(node));
            bound.Set(i + 1, new BoundTransform(node.Transform));
            transforms.Set(i + 1, node.Transform);
        }
        env.Globals.Set("ids", ids);
        env.Globals.Set("bound", bound);
        env.Globals.Set("transforms", transforms);
        env.DoString("batch = require('engine.batch').new({ floats = 70000, int32s = 16, int16s = 20000, bytes = 20000 })");
        batched = Frame("""
            local b = batch
            for i = 1, #ids do
              local id = ids[i]
              b:setPosition(id, i, f, 0)
              b:setRotation(id, 0, 0, 0.5, 0.8660254)
            end
            b:dispatch()
            """);
        generated = Frame("""
            for i = 1, #bound do
              local t = bound[i]
              t.LocalPosition = { X = i, Y = f, Z = 0 }
              t.LocalRotation = { X = 0, Y = 0, Z = 0.5, W = 0.8660254 }
            end
            """);
        reflected = Frame("""
            for i = 1, #transforms do
              local t = transforms[i]
              t.LocalPosition = { X = i, Y = f, Z = 0 }
              t.LocalRotation = { X = 0, Y = 0, Z = 0.5, W = 0.8660254 }
            end
            """);
        block = WriteBlock();
    }

    LuaFunction Frame(string body) => (LuaFunction)env.DoString("return function(f) " + body + " end")[0]!;

    /// <summary>The same 20,000 instructions, written once in C# for the dispatch-only case.</summary>
    static byte[] WriteBlock()
    {
        int count = 2 * Nodes, floats = 7 * Nodes, shorts = 2 * Nodes;
        int floatStart = 20, int32Start = floatStart + 4 * floats, int16Start = int32Start, byteStart = int16Start + 2 * shorts;
        var data = new byte[byteStart + count];
        var header = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(data.AsSpan(0, 20));
        header[0] = count; header[1] = floatStart / 4; header[2] = int32Start / 4; header[3] = int16Start / 2; header[4] = byteStart;
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(data.AsSpan(floatStart, 4 * floats));
        var s = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data.AsSpan(int16Start, 2 * shorts));
        for (int i = 0; i < Nodes; i++)
        {
            f[7 * i] = i; f[7 * i + 5] = 0.5f; f[7 * i + 6] = 0.8660254f;
            s[2 * i] = s[2 * i + 1] = (short)(i + 1);
            data[byteStart + 2 * i] = 1;
            data[byteStart + 2 * i + 1] = 4;
        }
        return data;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        engine.Dispose();
        HostState.Reset();
        Directory.Delete(root, true);
    }

    int frame;

    [Benchmark(Baseline = true, Description = "per-property generated calls")]
    public void PerPropertyGenerated() => generated.Call(++frame);

    [Benchmark(Description = "per-property reflection")]
    public void PerPropertyReflection() => reflected.Call(++frame);

    [Benchmark(Description = "batched buffer written in Lua, one dispatch")]
    public void BatchedFromLua() => batched.Call(++frame);

    [Benchmark(Description = "dispatch alone (block written in C#)")]
    public unsafe void DispatchOnly()
    {
        fixed (byte* p = block) BatchCallDispatcher.Dispatch((IntPtr)p, block.Length);
    }
}
