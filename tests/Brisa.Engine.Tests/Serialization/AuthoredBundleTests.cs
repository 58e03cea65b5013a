/*
 * Takes authored JSON through the whole path: BundleBuilder writes bundles to disk, AssetBundle
 * opens them, and their templates, scenes and data are used in a running engine. One test builds
 * the repository's own content and plays its demo scene, another writes a small content folder
 * with two dependent bundles, and a theory feeds broken sources that must stop the build. Bundles
 * opened through `Open` are remembered and unloaded in Dispose before the engine goes.
 */
using Brisa.Bundling;
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Engine.Settings;
using Brisa.Engine.Tests.Assets;

namespace Brisa.Engine.Tests.Serialization;

/// <summary>
/// Templates built here contain Linkers, whose Awake writes to a static list. Sharing the
/// collection keeps these tests from running beside the ones that compare that list.
/// </summary>
[Collection(LinkerJournalCollection.Name)]
public sealed class AuthoredBundleTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<AssetBundle> _open = [];

    public void Dispose()
    {
        // References are resolved through static lookups that name no bundle, so one left open
        // could still answer in a later test.
        foreach (var b in _open) b.Unload(true);
        _t.Dispose();
    }

    private AssetBundle Open(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path, 0, BundleFormat.PrefixLength)!;
        // Remembered before the caller sees it, so Dispose unloads the bundle even when a later
        // assertion fails.
        _open.Add(bundle);
        return bundle;
    }

    [Fact]
    public void RepositoryContentBuildsAndItsDemoSceneRuns()
    {
        var output = Path.Combine(_t.Root, "packaged");
        // The engine's own bundles; the host's first scene names host components, which this assembly does not load.
        new BundleBuilder(RepositoryFolders.Content, output) { Only = ["config/project.ab", "textures.ab", "templates.ab", "scenes.ab"] }.Build();
        var config = Open(Path.Combine(output, "config", "project.ab"));
        // The results of these two calls are not needed: the bundles only have to be open so that
        // assets can be found in them by path.
        Open(Path.Combine(output, "textures.ab"));
        Open(Path.Combine(output, "templates.ab"));
        var scenes = Open(Path.Combine(output, "scenes.ab"));

        var settings = config.LoadAsset<ProjectSettings>("project")!;
        settings.Apply(_t.Engine);
        Assert.Equal(["assets/scenes/demo.json"], scenes.GetAllScenePaths());
        var demo = _t.Engine.Scenes().LoadFirstScene(settings)!;
        Assert.Equal("Demo", demo.Name);

        var ball = AssetReferences.Resolve("assets/templates/ball.json", typeof(NodeTemplate)) as NodeTemplate;
        // No parent is given, so the copy goes to the active scene. That it ends up in the demo
        // shows that LoadFirstScene made the demo active.
        var copy = ball!.Instantiate(engine: _t.Engine);
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.Same(demo, copy.Scene);

        // The scene's ball bounces around inside the walls for a while.
        var mover = demo.RootNodes.Single(n => n.Name == "Ball");
        var guest = demo.RootNodes.Single(n => n.Name == "Guest");
        var label = guest.FindChild("Label")!;
        Assert.Equal(Brisa.Engine.UI.RenderMode.WorldSpace, label.GetComponent<Brisa.Engine.UI.Canvas>()!.RenderMode);
        Assert.Equal("Ball", label.GetComponent<Brisa.Engine.UI.Text>()!.Content);
        var skin = guest.GetChild(0);
        Assert.Equal("Skin", skin.Name);
        Assert.Equal((32, 32), (skin.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width, skin.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Height));
        Assert.Equal(9, _t.Engine.Physics2D().ColliderCount);
        // 300 frames of 0.02 make 6 seconds of play.
        _t.Step(0.02, frames: 300);
        var p = mover.Transform.Position;
        Assert.InRange(p.X, -7.6f, 7.6f);
        Assert.InRange(p.Y, -4.1f, 4.1f);
        // The starting point (-6, -2) lies inside both ranges above, so a ball that never moved
        // would pass them; this line rules that out.
        Assert.NotEqual(new Vector3(-6, -2, 0), p);
    }

    [Fact]
    public void BundledTemplatesScenesAndDataLoadSyncAndAsync()
    {
        // Unique names keep these bundles and their output files apart from those of other tests.
        string shared = ContentFolder.UniqueBundleName("shared"), authored = ContentFolder.UniqueBundleName("authored");
        using var content = new ContentFolder()
            .WithFile("text/readme.txt", "read me")
            .WithFile("authored/templates/Probe.json", """
                {"kind":"template","root":{"name":"Probe","components":[{"type":"Linker","fields":{"Script":{"asset":"text/readme.txt"}}}]}}
                """)
            .WithFile("authored/scenes/Yard.json", """{"kind":"scene","roots":[{"name":"Tree","components":[{"type":"CircleCollider2D"}]}]}""")
            .WithFile("authored/data/scores.json", """{"kind":"data","type":"ScoreTable","fields":{"Rows":[{"Name":"x","Score":1}]}}""")
            .WithDescription($$"""
                { "bundles": [
                  { "name": "{{shared}}", "sources": [ { "from": "text" } ] },
                  { "name": "{{authored}}", "dependencies": ["{{shared}}"], "sources": [
                    { "from": "authored/templates", "to": "t", "type": "NodeTemplate" },
                    { "from": "authored/scenes", "to": "s", "type": "Scene" },
                    { "from": "authored/data", "to": "d", "type": "DataAsset" } ] } ] }
                """);
        // The authored bundle has to declare the shared one as a dependency, because Probe's
        // Script points to text/readme.txt. A build refuses a reference that neither the bundle
        // nor its dependencies hold.
        content.Builder().Build();
        var text = Open(content.Builder().OutputPath(shared));
        var bundle = Open(content.Builder().OutputPath(authored));

        // The "to" value replaces the source folder and the path is lower-cased:
        // authored/scenes/Yard.json becomes s/yard.json.
        Assert.Equal(["s/yard.json"], bundle.GetAllScenePaths());
        // The short name "probe", without folder or extension, finds the template. Its Script
        // comes from the other bundle, which must be open by now.
        Assert.Equal("read me", Assert.IsType<TextAsset>(bundle.LoadAsset<NodeTemplate>("probe")!
            .Instantiate(engine: _t.Engine).GetComponent<Linker>()!.Script).Text);
        // Following the reference and loading the file directly must give the same object, not two
        // equal ones.
        Assert.Same(text.LoadAsset("text/readme.txt"), bundle.LoadAsset<NodeTemplate>("t/probe.json")!
            .Instantiate(engine: _t.Engine).GetComponent<Linker>()!.Script);
        Assert.Equal("x", bundle.LoadAsset<ScoreTable>("scores")!.Rows[0].Name);
        // One template, one scene and one data asset; the text in the shared bundle is not
        // counted.
        Assert.Equal(3, bundle.LoadAllAssets(typeof(Asset)).Length);

        var op = _t.Engine.Scenes().LoadSceneAsync("Yard", LoadSceneMode.Additive)!;
        // The asset is read on a worker thread; frames pass until it is in, with a generous limit.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30)) _t.Step();
        // The loop also ends when the 30 seconds run out, so this tells a finished load from a
        // timeout.
        Assert.True(op.IsDone);
        Assert.Equal("Tree", Assert.Single(op.Scene!.RootNodes).Name);
        // Only Tree has a collider; the Probe copies made above carry just a Linker.
        Assert.Equal(1, _t.Engine.Physics2D().ColliderCount);
    }

    /// <summary>
    /// Rows hold the declared source type, the document and a part of the expected message. They
    /// stop at different checks: JSON syntax, document kind against source type, asset references,
    /// data type against source type, field values, component names, and the animator's own rule
    /// that a transition leads to a state of the same layer.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        { "NodeTemplate", """{"kind":"template","root":{"name":"A",}""", "not valid JSON" },
        { "NodeTemplate", """{"kind":"scene","roots":[]}""", "is a document of kind scene, not template" },
        { "Scene", """{"kind":"scene","roots":[{"name":"A","components":[{"type":"Linker","fields":{"Script":{"asset":"assets/missing.txt"}}}]}]}""",
          "refers to asset 'assets/missing.txt', which neither this bundle nor its dependencies hold" },
        { "ProjectSettings", """{"kind":"data","type":"ScoreTable"}""", "is stored as ProjectSettings but holds a ScoreTable" },
        { "DataAsset", """{"kind":"data","type":"ProjectSettings","fields":{"FixedDeltaTime":"fast"}}""", "expected a number (Double)" },
        { "NodeTemplate", """{"kind":"template","root":{"name":"A","components":[{"type":"Spinner"}]}}""", "'Spinner' is not a registered component type" },
        { "AnimatorController", """{"kind":"data","type":"AnimatorController","fields":{"Layers":[{"Name":"L","States":[{"Name":"a","Transitions":[{"Destination":"b"}]}]}]}}""",
          "layer 'L', state 'a': a transition leads to 'b', which is not a state of the layer" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void MalformedAuthoredSourcesFailTheBuildAndWriteNothing(string type, string json, string expected)
    {
        // With a unique name, a file left by another test cannot decide the last assertion, which
        // requires that the failed build put nothing at the output path.
        var name = ContentFolder.UniqueBundleName("bad");
        using var content = new ContentFolder()
            .WithFile("authored/item.json", json)
            .WithDescription($$"""{ "bundles": [ { "name": "{{name}}", "sources": [ { "from": "authored", "type": "{{type}}" } ] } ] }""");
        var e = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains(expected, e.Message);
        Assert.Contains("item.json", e.Message);
        Assert.False(File.Exists(content.Builder().OutputPath(name)));
    }
}
