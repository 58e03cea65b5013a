using System.Buffers.Binary;
using Brisa.Bundling;
using Brisa.Engine;
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Host.Assets;
using Brisa.Host.Launch;

namespace Brisa.Host.Tests.Assets;

/// <summary>Runs one at a time: the asset manager's state and open bundles are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetCollection
{
    public const string Name = "asset manager";
}

/// <summary>
/// A content folder built by the real bundler into a temporary packaged folder, an engine on a manual clock
/// whose packaged and writable folders point there, and the asset manager started on it.
/// </summary>
internal sealed class AssetWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brisa-assets-" + Guid.NewGuid().ToString("N"));

    public AssetWorld()
    {
        HostState.Reset();
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Persistent);
        Engine = new GameEngine(new EngineOptions { StreamingAssetsPath = Packaged, PersistentDataPath = Persistent, DataPath = _root });
        Engine.Time.MaximumDeltaTime = 3600;
    }

    public GameEngine Engine { get; }
    public LogCapture Logs { get; } = new();
    public string Content => Path.Combine(_root, "content");
    public string Packaged => Path.Combine(_root, "packaged");
    public string Persistent => Path.Combine(_root, "persistent");

    /// <summary>The packaged file of a bundle, spelled as the default lookup spells it.</summary>
    public string BundleFile(string bundle) => Packaged + Path.DirectorySeparatorChar + bundle;

    /// <summary>Writes a content file (text).</summary>
    public AssetWorld File(string relativePath, string text) => Bytes(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a content file.</summary>
    public AssetWorld Bytes(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>The start of a PNG file: enough for the bundler to measure a width × height atlas.</summary>
    public static byte[] PngHeader(uint width, uint height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>Writes bundles.json (the "bundles" array's items) and builds every bundle and the manifest.</summary>
    public AssetWorld Build(string bundlesJson)
    {
        File("bundles.json", "{ \"bundles\": [" + bundlesJson + "] }");
        var builder = new BundleBuilder(Content, Packaged);
        builder.Build();
        builder.BuildManifest();
        return this;
    }

    /// <summary>Three bundles: ui/login (two texts, depends on ui/common), ui/common (an atlas holding ui#common), ui/shop.</summary>
    public static AssetWorld Sample() => new AssetWorld()
        .File("src/login/login.txt", "login screen")
        .File("src/login/title.txt", "title")
        .File("src/common/ui#common.txt", "common atlas")
        .File("src/shop/shop.txt", "shop")
        .Build(SampleBundles);

    public const string SampleBundles = """
        { "name": "ui/login.ab", "sources": [ { "from": "src/login", "to": "ui/login" } ], "dependencies": ["ui/common.ab"] },
        { "name": "ui/common.ab", "sources": [ { "from": "src/common", "to": "ui/common" } ], "atlas": true },
        { "name": "ui/shop.ab", "sources": [ { "from": "src/shop", "to": "ui/shop" } ] }
        """;

    /// <summary>Starts the manager and waits for the manifest; returns the text it reported.</summary>
    public string? Initialize()
    {
        string? reported = "not called";
        AssetManager.Initialize(error => reported = error);
        RunUntil(() => reported != "not called");
        return reported;
    }

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Frame(double seconds = 1.0 / 30) => Engine.Step(seconds);

    /// <summary>Frames of no length until <paramref name="done"/> holds; bundle and asset requests run on worker threads.</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the asset manager");
            Engine.Step(0);
            Thread.Yield();
        }
    }

    /// <summary>Frames until the job is done and its callbacks ran.</summary>
    public void Finish(AssetLoadJob job) => RunUntil(() => job.IsDone);

    public static AssetBundleLoadJob? BundleJob(string name) => AssetManager.GetAllAssetBundleLoadJob().Find(j => j.Name == name);

    public int Count(LogLevel level, string text)
    {
        Log.Deliver();
        return Logs.Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var manager in Engine.FindComponents<AssetManager>(includeInactive: true))
            Brisa.Engine.Scene.EngineObject.Destroy(manager.Node);
        Engine.Step(0);
        Engine.Dispose();
        Logs.Dispose();
        HostState.Reset();
        SpriteAtlasRequests.AtlasType = typeof(Brisa.Engine.Scene.EngineObject);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
