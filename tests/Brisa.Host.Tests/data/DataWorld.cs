using Brisa.Bundling;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Data;
using Brisa.Host.Launch;
using Brisa.Host.Tests.Net.Protocol;
using Brisa.Lua;

namespace Brisa.Host.Tests.Data;

/// <summary>Runs one at a time: the data module's pools are class-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataCollection
{
    public const string Name = "data module";
}

/// <summary>
/// An engine on a manual clock with a data manager on its own node, a Lua environment that requires the module as
/// <c>dm</c>, a temporary folder for files and bundles built by the real bundler, and a log capture.
/// </summary>
internal sealed class DataWorld : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("brisa-data-").FullName;

    public DataWorld()
    {
        Log.EchoToConsole = false;
        HostState.Reset();
        Engine = new GameEngine(new EngineOptions { DataPath = root, StreamingAssetsPath = Packaged, PersistentDataPath = Path.Combine(root, "persistent") });
        Manager = new SceneNode(Engine, "LuaDataManager").AddComponent<LuaDataManager>();
        Lua.AddBuiltin("datamanager", LuaDataManager.LuaopenDataManager);
        Brisa.Lua.Modules.NativeModules.Register(Lua);
        Lua.Globals.Set("block_hex", new Func<long, string?>(id => GetBlock((int)id) is { } b ? Convert.ToHexString(b) : null));
        Lua.DoString("""
            dm = require 'datamanager'
            bb = require 'binaryblock'
            -- A data block holding the bytes of s, written through a binaryblock's address.
            function block_of(s)
              local b = bb.new(#s)
              b:write_bytes(0, s)
              local id = dm.create_empty_data(#s)
              dm.write_data(id, 0, b:address(), #s)
              return id
            end
            function count(...) return select('#', ...) end
            failures = {}
            function check(name, got, want)
              if got ~= want then failures[#failures + 1] = name .. ": got " .. tostring(got) .. ", want " .. tostring(want) end
            end
            """);
    }

    public GameEngine Engine { get; }
    public LuaDataManager Manager { get; }
    public LuaEnv Lua { get; } = new() { ObjectGone = EngineObject.IsDestroyedObject };
    public DeliveredLog Logs { get; } = new();
    public string Root => root;
    public string Content => Path.Combine(root, "content");
    public string Packaged => Path.Combine(root, "packaged");

    public object?[] Run(string chunk) => Lua.DoString(chunk);

    /// <summary>The bytes of data block <paramref name="id"/>, or null for an empty slot or an id outside the pool.</summary>
    public static byte[]? GetBlock(int id) => id > 0 && id < LuaDataManager.dataPool.Refs.Count ? LuaDataManager.dataPool.Refs[id]?.Value : null;

    /// <summary>Runs checks written with <c>check(name, got, want)</c> and fails with every mismatch they recorded.</summary>
    public void Checks(string chunk)
    {
        Lua.DoString("failures = {}\n" + chunk);
        var failed = (string)Lua.DoString("return table.concat(failures, '\\n')")[0]!;
        Assert.True(failed.Length == 0, failed + "\nlog: " + string.Join(" | ", Logs.Entries.Select(e => e.Message)));
    }

    /// <summary>Writes a file under the temporary folder and returns its full path.</summary>
    public string File(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public string File(string relativePath, string text) => File(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Builds bundles from content files (path → text) and the "bundles" items; returns the packaged folder.</summary>
    public string Build(Dictionary<string, string> files, string bundlesJson)
    {
        foreach (var (path, text) in files) File(Path.Combine("content", path), text);
        File("content/bundles.json", "{ \"bundles\": [" + bundlesJson + "] }");
        new BundleBuilder(Content, Packaged).Build();
        return Packaged;
    }

    /// <summary>A packaged bundle's path as a Lua string literal.</summary>
    public string BundlePath(string name) => Quote(Path.Combine(Packaged, name));

    public static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal) + "\"";

    /// <summary>Frames of no length until <paramref name="done"/> holds; loads finish on worker threads.</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the data module; " + string.Join(",", Lua.DoString("return textBlock, dm.get_data_async_progress(textBlock)")) + " queue " + HostState.Current.Data.MainThreadWork.Count + " alive " + LuaDataManager.IsAlive() + " log: " + string.Join(" | ", Logs.Entries.Select(e => e.Message)));
            Engine.Step(0);
            Thread.Yield();
        }
    }

    /// <summary>Frames until the Lua expression is true.</summary>
    public void RunUntil(string luaCondition) => RunUntil(() => Run("return " + luaCondition)[0] is true);

    public int Errors(string text) => Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Lua.Dispose();
        Engine.Step(0);
        Engine.Dispose();
        Logs.Dispose();
        HostState.Reset();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
