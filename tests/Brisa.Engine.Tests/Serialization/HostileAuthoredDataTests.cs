using System.Text;
using Brisa.Bundling;
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Engine.Tests.Assets;

namespace Brisa.Engine.Tests.Serialization;

/// <summary>
/// Hostile authored documents, refused by the bundler when it builds them and by the engine when a bundle brings
/// them anyway (a hand-made patch): always as the authoring error, naming the file and the place in it.
/// </summary>
public sealed class HostileAuthoredDataTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Document text in which characters from U+0080 to U+00FF stand for single raw bytes, so that invalid UTF-8 can be written.</summary>
    private static byte[] Raw(string text) => Encoding.Latin1.GetBytes(text);

    /// <summary>A sound document of the kind each source type holds, which the hostile one replaces in a built bundle.</summary>
    private static readonly Dictionary<string, string> Sound = new()
    {
        ["Scene"] = """{"kind":"scene","roots":[]}""",
        ["NodeTemplate"] = """{"kind":"template","root":{"name":"P"}}""",
        ["DataAsset"] = """{"kind":"data","type":"ScoreTable"}""",
        ["ProjectSettings"] = """{"kind":"data","type":"ProjectSettings"}""",
    };

    // Source type, document, where in it the fault is (after the document's name), and what the error says.
    public static TheoryData<string, byte[], string, string> Hostile() => new()
    {
        { "Scene", Raw("""{"kind":"scene","roots":[{"name":"B""" + "\xFF\xFE" + """all"}]}"""), ":roots[0].name", "the text is not valid UTF-8" },
        { "NodeTemplate", Raw("""{"kind":"template","root":{"name":"A","comp""" + "\xC0" + """onents":[]}}"""), ":root", "key 2 is not valid UTF-8" },
        { "DataAsset", Raw("""{"kind":"data","type":"ScoreTable","fields":{"Rows":[{"Name":"\udc00"}]}}"""), ":fields.Rows[0].Name", "(or holds a lone surrogate)" },
        { "ProjectSettings", Raw("""{"kind":"data","type":"ProjectSettings","fields":{"FirstScene":"D""" + "\xE9" + """mo"}}"""), ":fields.FirstScene", "not valid UTF-8" },
        { "Scene", Raw("{\"kind\":\"scene\",\"roots\":[{\"name\":\"A\""), ": not valid JSON", "BytePositionInLine: 36" },
        { "NodeTemplate", Raw("\xBB" + """{"kind":"template","root":{"name":"A"}}"""), ": not valid JSON", "BytePositionInLine: 0" },
        { "NodeTemplate", Raw("""{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Count":"7"}}]}}"""),
          ":root(A).components[0](Linker).Count", "expected a number (Int32), got \"7\"" },
        { "ProjectSettings", Raw("""{"kind":"data","type":"ProjectSettings","fields":{"IgnoredCollisions":{"a":"b"}}}"""),
          ":ProjectSettings.IgnoredCollisions", "expected an array" },
        { "ProjectSettings", Raw("""{"kind":"data","type":"ProjectSettings","fields":{"IgnoredCollisions":["wall/Default",null]}}"""),
          ":ProjectSettings.IgnoredCollisions", "without nulls" },
        { "ProjectSettings", Raw("""{"kind":"data","type":"ProjectSettings","fields":{"FirstScene":null}}"""), ":ProjectSettings.FirstScene", "needs a name" },
        { "Scene", Raw("""{"kind":"scene","roots":[{"template":null}]}"""), ":roots[0].template", "got null" },
        { "NodeTemplate", Raw("""{"kind":"template","root":{"name":"A","id":"a","components":[{"type":"Linker","fields":{"OnPing":{"Calls":[{"Target":{"ref":"a"},"Method":"Ping","Argument":1e39}]}}}]}}"""),
          ":root(A).components[0](Linker).OnPing.Calls[0].Argument", "1e39 does not fit a Single" },
    };

    private static ContentFolder Content(string bundle, string type, byte[] item)
    {
        var content = new ContentFolder()
            .WithFile("authored/good.json", Sound[type])
            .WithDescription($$"""{ "bundles": [ { "name": "{{bundle}}", "sources": [ { "from": "authored", "type": "{{type}}" } ] } ] }""");
        File.WriteAllBytes(Path.Combine(content.Content, "authored", "item.json"), item);
        return content;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void The_bundler_refuses_it_naming_the_file_and_the_place(string type, byte[] document, string where, string why)
    {
        var name = ContentFolder.UniqueBundleName("hostile");
        using var content = Content(name, type, document);

        var e = Assert.Throws<BundlerException>(() => content.Builder().Build());

        Assert.IsType<AuthoringException>(e.InnerException);
        Assert.Contains(Path.Combine(content.Content, "authored", "item.json") + where, e.Message);
        Assert.Contains(why, e.Message);
        Assert.False(File.Exists(content.Builder().OutputPath(name)));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_bundle_that_brings_it_fails_that_asset_only_naming_the_bundle_the_asset_and_the_place(string type, byte[] document, string where, string why)
    {
        var name = ContentFolder.UniqueBundleName("patched");
        using var content = Content(name, type, Encoding.UTF8.GetBytes(Sound[type]));
        content.Builder().Build();
        var path = content.Builder().OutputPath(name);
        BundleSurgery.ReplaceEntry(path, BundleFormat.PrefixLength, "authored/item.json", document);

        var bundle = AssetBundle.LoadFromFile(path, 0, BundleFormat.PrefixLength)!;
        try
        {
            var item = bundle.Find("authored/item.json")!;
            Assert.Null(bundle.LoadAsset(item.Name));
            _t.Step();
            var logged = Assert.Single(_t.Logged, entry => entry.Level == LogLevel.Error).Message;
            Assert.StartsWith($"Bundle '{name}': asset 'authored/item.json' of type '{item.Type}' cannot be decoded: item{where}", logged);
            Assert.True(logged.Contains(why), logged);

            // The decoder the load went through fails with the authoring error, and the rest of the bundle still loads.
            Assert.True(AssetTypes.TryGet(item.Type, out var decoder));
            var e = Assert.Throws<AuthoringException>(() => decoder.Decode("item", bundle.ReadAssetBytes(item.Name)));
            Assert.StartsWith("item" + where, e.Message);
            Assert.NotNull(bundle.LoadAsset("authored/good.json"));
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
