/*
 * Times moving the same nodes from Lua by several routes, so that batching can be compared with
 * setting each property separately. Setup creates the nodes, hands Lua their ids, wrappers and
 * transforms as parallel tables, and compiles one Lua function per case. Each benchmark then calls
 * its function with a growing frame number. The split cases reuse the Lua text of the full batched
 * cases and leave out the dispatch, while DispatchOnly replays a block that C# wrote once during
 * set-up.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Lua;
using Brisa.Lua.Modules;

namespace Brisa.Bench.Bridge;

/// <summary>
/// Lua moving nodes per frame (local position and rotation of each, two property changes per node): through one
/// batched dispatch, through one generated-binding property set per change (baseline), and through reflection
/// access to the engine's transforms. The batched frame is written three ways (batch methods, the self-free
/// writers of <c>batch.put</c> kept in locals, and bulk runs from flat arrays with <c>batch:each</c>); the split
/// cases time the parts of a batched frame alone: Lua writing, the fill of the block, the host's dispatch.
/// Batch ids stop at 32,767, so the 100,000-node frame moves 25,000 nodes four times each (every path alike).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class BatchedMoveBenchmarks
{
    const int MaxDistinctNodes = 25_000;

    [Params(1_000, 10_000, 100_000)]
    public int Nodes;

    string root = null!;
    Brisa.Engine.GameEngine engine = null!;
    LuaEnv env = null!;
    LuaFunction methods = null!, writers = null!, bulk = null!, writersOnly = null!, bulkArraysOnly = null!, bulkFillOnly = null!;
    LuaFunction generated = null!, reflected = null!;
    /// <summary>
    /// Filled once in Setup and only read afterwards, so each DispatchOnly invocation replays
    /// identical instructions.
    /// </summary>
    byte[] block = null!;
    short[] blockIds = null!;

    /// <summary>
    /// Climbs from the running binary's folder to the first parent that holds content/game/engine,
    /// since the depth of the benchmark's output folder is not fixed. Reaching the root without a
    /// match throws.
    /// </summary>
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
        // Strips the prefix to find the script, so engine.batch is read from batch.lua in the
        // scripts folder; other names get null. It must be in place before the require below.
        env.AddLoader((ref string name) =>
            name.StartsWith("engine.", StringComparison.Ordinal) ? File.ReadAllBytes(Path.Combine(scripts, name["engine.".Length..] + ".lua")) : null);
        var ids = env.NewTable();
        var bound = env.NewTable();
        var transforms = env.NewTable();
        int distinct = Math.Min(Nodes, MaxDistinctNodes);
        // One id, wrapper and transform per distinct node, so every route works on the same nodes.
        var nodes = new (int Id, BoundTransform Bound, Transform Transform)[distinct];
        for (int i = 0; i < distinct; i++)
        {
            var node = new SceneNode(engine, "n" + i);
            nodes[i] = (BatchCallDispatcher.GetOrAddBatchedId(node), new BoundTransform(node.Transform), node.Transform);
        }
        blockIds = new short[Nodes];
        for (int i = 0; i < Nodes; i++)
        {
            // Wraps round when there are more moves than nodes: with 100,000 moves, i = 25,000
            // comes back to node 0. The tables are filled from i + 1 because Lua counts from 1.
            var (id, boundTransform, transform) = nodes[i % distinct];
            ids.Set(i + 1, id);
            bound.Set(i + 1, boundTransform);
            transforms.Set(i + 1, transform);
            // The cast keeps the value because MaxDistinctNodes holds the ids within a short's
            // range.
            blockIds[i] = (short)id;
        }
        env.Globals.Set("ids", ids);
        env.Globals.Set("bound", bound);
        env.Globals.Set("transforms", transforms);
        env.Globals.Set("N", Nodes);
        // Sized for exactly one frame: each move takes 3 position and 4 rotation floats, and two
        // shorts and two bytes for its two instructions. For 1,000 moves that is 7,000 floats,
        // 2,000 shorts and 2,000 bytes. P and R are globals so that separate functions can share
        // the arrays.
        env.DoString($"batch = require('engine.batch').new({{ floats = {7 * Nodes}, int32s = 16, int16s = {2 * Nodes}, bytes = {2 * Nodes} }}) P, R = {{}}, {{}}");
        // The rotation is a unit quaternion, 0.5 and 0.8660254 being the sine and cosine of 30
        // degrees, which turns the node 60 degrees about z.
        methods = Frame("""
            local b = batch
            for i = 1, N do
              local id = ids[i]
              b:setPosition(id, i, f, 0)
              b:setRotation(id, 0, 0, 0.5, 0.8660254)
            end
            b:dispatch()
            """);
        const string Writers = """
            local setPosition, setRotation = batch.put.setPosition, batch.put.setRotation
            for i = 1, N do
              local id = ids[i]
              setPosition(id, i, f, 0)
              setRotation(id, 0, 0, 0.5, 0.8660254)
            end
            """;
        writers = Frame(Writers + "\nbatch:dispatch()");
        // Resets instead of dispatching, so the written instructions are dropped and do not pile
        // up over invocations.
        writersOnly = Frame(Writers + "\nbatch:reset()");
        // Packs the values without gaps: i = 1 fills P[1] to P[3] and R[1] to R[4], i = 2 fills
        // P[4] to P[6] and R[5] to R[8].
        const string Arrays = """
            local P, R = P, R
            for i = 1, N do
              local k, q = 3 * i, 4 * i
              P[k - 2], P[k - 1], P[k] = i, f, 0
              R[q - 3], R[q - 2], R[q - 1], R[q] = 0, 0, 0.5, 0.8660254
            end
            """;
        const string Runs = """
            batch:each("setPosition", ids, P, N)
            batch:each("setRotation", ids, R, N)
            """;
        bulk = Frame(Arrays + "\n" + Runs + "\nbatch:dispatch()");
        bulkArraysOnly = Frame(Arrays);
        // Fills P and R once, because bulkFillOnly only reads them and its benchmark may run
        // without the array case before it.
        bulkArraysOnly.Call(0);
        bulkFillOnly = Frame(Runs + "\nbatch:finish() batch:reset()");
        // Builds a new table for each property set, as the reflection case does too, so the two
        // differ only in how the host is reached.
        generated = Frame("""
            for i = 1, N do
              local t = bound[i]
              t.LocalPosition = { X = i, Y = f, Z = 0 }
              t.LocalRotation = { X = 0, Y = 0, Z = 0.5, W = 0.8660254 }
            end
            """);
        reflected = Frame("""
            for i = 1, N do
              local t = transforms[i]
              t.LocalPosition = { X = i, Y = f, Z = 0 }
              t.LocalRotation = { X = 0, Y = 0, Z = 0.5, W = 0.8660254 }
            end
            """);
        block = WriteBlock(blockIds);
    }

    /// <summary>
    /// Compiles the body once into a function of f, the frame number, so that parsing stays out of
    /// the measurements.
    /// </summary>
    LuaFunction Frame(string body) => (LuaFunction)env.DoString("return function(f) " + body + " end")[0]!;

    /// <summary>The same instructions, written once in C# for the dispatch-only case.</summary>
    static byte[] WriteBlock(short[] ids)
    {
        int nodes = ids.Length, count = 2 * nodes, floats = 7 * nodes, shorts = 2 * nodes;
        // Offsets are in bytes: a 20-byte header, then floats, shorts and bytes. The int32 section
        // is empty, so it starts where the shorts do. For 1,000 nodes the shorts start at 28,020,
        // the bytes at 32,020, and the block is 34,020 bytes long.
        int floatStart = 20, int32Start = floatStart + 4 * floats, int16Start = int32Start, byteStart = int16Start + 2 * shorts;
        var data = new byte[byteStart + count];
        var header = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(data.AsSpan(0, 20));
        // Each start is stored in units of its own element size, so for 1,000 nodes the float
        // start is 5, the int32 start 7,005 and the short start 14,010.
        header[0] = count; header[1] = floatStart / 4; header[2] = int32Start / 4; header[3] = int16Start / 2; header[4] = byteStart;
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(data.AsSpan(floatStart, 4 * floats));
        var s = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data.AsSpan(int16Start, 2 * shorts));
        for (int i = 0; i < nodes; i++)
        {
            // Only non-zero values are written, as the new array is already zero. Floats 0 to 2
            // are the position and 3 to 6 the rotation.
            f[7 * i] = i; f[7 * i + 5] = 0.5f; f[7 * i + 6] = 0.8660254f;
            s[2 * i] = s[2 * i + 1] = ids[i];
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

    /// <summary>
    /// Raised before each call and used as y, so the positions differ from one invocation to the
    /// next.
    /// </summary>
    int frame;

    [Benchmark(Baseline = true, Description = "per-property generated calls")]
    public void PerPropertyGenerated() => generated.Call(++frame);

    [Benchmark(Description = "per-property reflection")]
    public void PerPropertyReflection() => reflected.Call(++frame);

    [Benchmark(Description = "batched: batch methods, one dispatch")]
    public void BatchedMethods() => methods.Call(++frame);

    [Benchmark(Description = "batched: self-free writers in locals, one dispatch")]
    public void BatchedWriters() => writers.Call(++frame);

    [Benchmark(Description = "batched: flat arrays and two bulk runs, one dispatch")]
    public void BatchedBulk() => bulk.Call(++frame);

    [Benchmark(Description = "split: writers, Lua writing alone")]
    public void WritersLuaOnly() => writersOnly.Call(++frame);

    [Benchmark(Description = "split: bulk, Lua filling its arrays alone")]
    public void BulkArraysOnly() => bulkArraysOnly.Call(++frame);

    [Benchmark(Description = "split: bulk, two runs into the block alone")]
    public void BulkFillOnly() => bulkFillOnly.Call(++frame);

    [Benchmark(Description = "split: dispatch alone (block written in C#)")]
    public unsafe void DispatchOnly()
    {
        // Pinning keeps the array from being moved by the collector while the dispatcher reads
        // through the raw pointer.
        fixed (byte* p = block) BatchCallDispatcher.Dispatch((IntPtr)p, block.Length);
    }
}
