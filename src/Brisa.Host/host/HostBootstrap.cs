using Brisa.Bundler;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using com.corvane.brisa.orbal;
using GameEngine = Brisa.Engine.Engine;

/// <summary>
/// Builds the first scene of the game on an engine: the framework entry, the launcher, "Main Camera",
/// "BRISAFramework", "NativeManager" and the resource overlay. Missing or stale bundles are built from the content folder into the
/// packaged folder first. With <see cref="LooseScripts"/> both environments read loose script files instead.
/// </summary>
public sealed class HostBootstrap
{
    /// <summary>The content folder with bundles.json, game/ and framework/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Serve modules from loose files of the content folder (F5 reboots with edited code).</summary>
    public bool LooseScriptFiles { get; init; }

    /// <summary>Receives a line for each bundle as it is checked or built; without it, built bundles are logged.</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>Node that carries the launcher.</summary>
    public SceneNode? Launcher { get; private set; }

    /// <summary>Node that carries the framework entry.</summary>
    public SceneNode? FrameworkEntry { get; private set; }

    /// <summary>Builds what is stale, then the scene's nodes; the entries start on the next frame.</summary>
    public void Build(GameEngine engine)
    {
        BuildBundles(engine.Paths.StreamingAssetsPath);
        LooseScripts.ContentFolder = LooseScriptFiles ? Path.GetFullPath(ContentFolder) : null;
        AssetBundleConfig.useLuaAssetBundle = !LooseScriptFiles;

        // The framework environment exists first: view bindings of later nodes run in it.
        FrameworkEntry = new SceneNode(engine, "LuaMain");
        FrameworkEntry.AddComponent<LuaMain>();
        Launcher = new SceneNode(engine, "veskLaunch");
        Launcher.AddComponent<veskLaunch>();
        _ = new SceneNode(engine, DebugAPI.MainCameraNode);
        _ = new SceneNode(engine, "BRISAFramework");
        _ = new SceneNode(engine, "NativeManager");
        // The developer overlay removes its node unless the marker file is present.
        new SceneNode(engine, nameof(ResourceGCMgr)).AddComponent<ResourceGCMgr>();
    }

    /// <summary>Builds the bundles of <see cref="ContentFolder"/> and their dependency manifest that are missing or stale into <paramref name="outputFolder"/>.</summary>
    public IReadOnlyList<BundleResult> BuildBundles(string outputFolder)
    {
        var builder = new BundleBuilder(ContentFolder, outputFolder);
        List<BundleResult> results = [.. builder.Build(Progress), builder.BuildManifest(Progress)];
        if (Progress is not null) return results;
        foreach (var r in results.Where(r => r.State == BundleState.Built))
            Log.Info($"bundle {r.Name} built: {r.AssetCount} assets, {r.Bytes} bytes");
        return results;
    }
}
