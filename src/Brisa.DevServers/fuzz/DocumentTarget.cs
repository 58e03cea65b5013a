using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.Settings;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// An authored document (template, scene or data asset) read and then built as the engine builds it: a template
/// instantiated, a scene loaded beside the others, a data asset made (project settings applied to an engine of their
/// own), then everything removed again. Reading and building refuse with <see cref="AuthoringException"/>; applying
/// project settings refuses with <see cref="ArgumentException"/>. The sample's bundles are open, so that the seeds'
/// asset references resolve. Seeds are the sample content's documents.
/// </summary>
public sealed class DocumentTarget : IFuzzTarget
{
    private const string SceneName = "fuzzed";
    private readonly FuzzWorld world = new();
    private readonly SceneManager scenes;

    public DocumentTarget()
    {
        foreach (var (name, bytes) in SampleBundles.Files)
            Brisa.Engine.Assets.AssetBundle.OpenMemory(bytes, Brisa.Engine.Assets.BundleFormat.PrefixLength, _ => { });
        scenes = SceneManager.For(world.Engine);
    }

    public string Name => "document";

    public IReadOnlyList<byte[]> Seeds { get; } =
        [.. new[] { "templates/Ball.json", "scenes/Demo.json", "config/project.json" }.Select(p => File.ReadAllBytes(Path.Combine(SampleBundles.ContentFolder, "assets", p)))];

    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8(
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "0", "-1", "1e39", "2147483648", "0.5", "\"\"", "[]", "{}",
        "\"kind\":", "\"template\"", "\"scene\"", "\"data\"", "\"root\":", "\"roots\":", "\"type\":", "\"fields\":", "\"name\":",
        "\"id\":", "\"ref\":", "\"asset\":", "\"template\":", "\"components\":", "\"children\":", "\"layer\":", "\"rect\":",
        "\"position\":", "\"scale\":", "\"rotation\":", "{\"ref\":\"ball\"}", "{\"asset\":\"assets/templates/ball.json\"}",
        "\"ProjectSettings\"", "\"Text\"", "\"Canvas\"", "\"Rigidbody2D\"", "\"SpriteRenderer\"", "\"IgnoredCollisions\":", "\"Layers\":",
        "\"#FFFFFF\"", "[1,2]", "[1,2,3]", "[1,2,3,4]", "//", "/*", "*/");

    // The document, its recipes and the nodes built from them: each input byte may stand for a node or a component.
    public long AllocationBound(int inputLength) => 2048L * inputLength + 2 * 1024 * 1024;

    public bool Run(byte[] input)
    {
        AuthoredDocument document;
        try { document = AuthoredDocument.Parse(input, "fuzzed"); }
        catch (AuthoringException) { return false; }
        try
        {
            switch (document.Kind)
            {
                case AuthoredKind.Template:
                    EngineObject.Destroy(new NodeTemplate("fuzzed", document).Instantiate(engine: world.Engine));
                    break;
                case AuthoredKind.Scene:
                    scenes.Register(new SceneAsset(SceneName, document));
                    scenes.LoadScene(SceneName, LoadSceneMode.Additive);
                    scenes.UnloadSceneAsync(SceneName);
                    break;
                default:
                    if (DataAssetReader.Build("fuzzed", document, typeof(DataAsset)) is ProjectSettings settings && !Apply(settings))
                        return false;
                    break;
            }
            return true;
        }
        catch (AuthoringException) { return false; }
        finally
        {
            // Destruction is deferred to the end of a frame.
            world.Engine.Step(0);
        }
    }

    /// <summary>Applies project settings to an engine of their own: they change layer names and physics for good.</summary>
    private bool Apply(ProjectSettings settings)
    {
        using var own = new FuzzWorld();
        try { settings.Apply(own.Engine); }
        catch (ArgumentException) { return false; }
        finally { world.Engine.Step(0); }
        return true;
    }

    public void Dispose() => world.Dispose();
}
