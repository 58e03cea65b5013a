using Brisa.Bundling;
using Brisa.Engine;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Lua;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Launch;

/// <summary>
/// Starts the game from a content folder in two steps: <see cref="BuildBundles"/> builds the missing or stale bundles
/// into the packaged folder, then <see cref="LoadFirstScene"/> loads the first scene: the framework entry, the launcher,
/// "Main Camera", the event system, "BRISAFramework", "NativeManager" and the resource overlay, from the content's own
/// "boot.ab" when it builds one, else the host's (launch/Boot.json). With <see cref="LooseScripts"/> both environments
/// read the loose scripts of the content folder instead of the script bundles.
/// </summary>
public sealed class HostBootstrap
{
    /// <summary>The content folder with bundles.json, game/ and framework/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Serve modules from the loose scripts of the content folder (F5 reboots with edited code).</summary>
    public bool LooseScripts { get; init; }

    /// <summary>
    /// What the game's and the framework's scripts may do (programs, a time limit per call, a memory limit), given to
    /// both environments.
    /// </summary>
    public LuaEnvOptions ScriptOptions { get; init; } = new();

    /// <summary>Receives a line for each bundle as it is checked or built; without it, built bundles are logged.</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>Node that carries the launcher.</summary>
    public SceneNode? Launcher { get; private set; }

    /// <summary>Node that carries the framework entry.</summary>
    public SceneNode? FrameworkEntry { get; private set; }

    /// <summary>Bundle that holds a content folder's own first scene.</summary>
    public const string SceneBundle = "boot.ab";

    /// <summary>Path of the first scene in <see cref="SceneBundle"/>.</summary>
    public const string ScenePath = "assets/scenes/boot.json";

    /// <summary>Name the first scene is loaded under.</summary>
    public const string SceneName = "Boot";

    /// <summary>
    /// Loads the first scene and makes it active: from <see cref="SceneBundle"/> of the packaged folder when
    /// <paramref name="built"/> (what <see cref="BuildBundles"/> returned) holds it, else the host's own. The entries start
    /// on the next frame. Throws <see cref="InvalidDataException"/> when the scene cannot be loaded; the bundle's or the
    /// document's own error, which says where, is its inner exception.
    /// </summary>
    public void LoadFirstScene(GameEngine engine, IReadOnlyList<BundleResult> built)
    {
        // The property hides the class of the same name here.
        Launch.LooseScripts.ContentFolder = LooseScripts ? Path.GetFullPath(ContentFolder) : null;
        AssetBundleConfig.useLuaAssetBundle = !LooseScripts;
        HostState.Current.ScriptOptions = ScriptOptions;

        var scenes = engine.Scenes();
        scenes.Register(built.Any(b => b.Name == SceneBundle) ? ReadScene(Path.Combine(engine.Paths.StreamingAssetsPath, SceneBundle)) : HostScene());
        SceneContainer scene;
        try
        {
            scene = scenes.LoadScene(SceneName, LoadSceneMode.Additive)!;
        }
        catch (AuthoringException e)
        {
            throw new InvalidDataException($"The first scene '{ScenePath}' could not be built: {e.Message}", e);
        }
        scenes.SetActiveScene(scene);
        // Entries that outlive scene loads have already moved to the persistent scene as they woke.
        var nodes = scene.RootNodes.Concat(engine.PersistentScene.RootNodes).SelectMany(Descendants).ToList();
        FrameworkEntry = Carrier<LuaMain>(nodes);
        Launcher = Carrier<veskLaunch>(nodes);
    }

    private static SceneAsset ReadScene(string bundlePath)
    {
        var bundle = AssetBundle.LoadFromFile(bundlePath, 0, AssetBundleEncrypt.getOffset())
            ?? throw new InvalidDataException($"The first scene's bundle '{bundlePath}' could not be opened; the content's bundles.json must build '{SceneBundle}' holding '{ScenePath}'");
        try
        {
            if (bundle.Find(ScenePath) is not { Type: AssetBundle.SceneType })
                throw new InvalidDataException($"The bundle '{bundlePath}' holds no scene '{ScenePath}'");
            // Read and parsed here rather than through LoadAsset, so that what is wrong with it is the start's error, not only a log line.
            var document = AuthoredDocument.Parse(bundle.ReadAssetBytes(ScenePath), ScenePath);
            return new SceneAsset(BundleFormat.ShortName(ScenePath), document);
        }
        catch (Exception e) when (e is BundleException or AuthoringException)
        {
            throw new InvalidDataException($"The first scene '{ScenePath}' in '{bundlePath}' cannot be read: {e.Message}", e);
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>The host's own first scene, for content that builds no <see cref="SceneBundle"/>.</summary>
    public static SceneAsset HostScene()
    {
        using var stream = typeof(HostBootstrap).Assembly.GetManifestResourceStream("Brisa.Host.Launch.Boot.json")!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return SceneAsset.Parse(SceneName, bytes.ToArray());
    }

    private static IEnumerable<SceneNode> Descendants(SceneNode node) =>
        [node, .. Enumerable.Range(0, node.ChildCount).SelectMany(i => Descendants(node.GetChild(i)))];

    private static SceneNode Carrier<T>(List<SceneNode> nodes) where T : Component =>
        nodes.FirstOrDefault(n => n.GetComponent<T>() is not null)
        ?? throw new InvalidDataException($"The first scene '{ScenePath}' has no node with {typeof(T).Name}");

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
