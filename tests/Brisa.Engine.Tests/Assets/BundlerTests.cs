using Brisa.Bundling;

namespace Brisa.Engine.Tests.Assets;

public sealed class BundlerTests
{
    [Fact]
    public void Two_builds_of_the_same_input_are_byte_identical()
    {
        using var content = ContentFolder.Sample("same.ab");
        content.Builder(Path.Combine(content.Root, "one")).Build();
        foreach (var file in Directory.EnumerateFiles(content.Content, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc)); // file times must not leak into the archive
        content.Builder(Path.Combine(content.Root, "two")).Build();
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, "one", "same.ab")),
            File.ReadAllBytes(Path.Combine(content.Root, "two", "same.ab")));
    }

    [Fact]
    public void Rebuilds_only_what_changed_and_check_lists_it()
    {
        using var content = ContentFolder.Sample("inc.ab");
        var lines = new List<string>();
        Assert.Equal(BundleState.Built, Assert.Single(content.Builder().Build(lines.Add)).State);
        Assert.Matches(@"^\[1/1\] inc\.ab: built, 4 assets, \d+ bytes$", Assert.Single(lines));
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
        Assert.Equal(BundleState.Built, content.Builder(force: true).Build().Single().State);

        var output = Path.Combine(content.Output, "inc.ab");
        var before = File.ReadAllBytes(output);
        content.WithFile("game/MainNew.lua", "-- edited");
        Assert.Equal(BundleState.Stale, content.Builder().Check().Single().State);
        Assert.Equal(before, File.ReadAllBytes(output)); // a check writes nothing
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        Assert.NotEqual(before, File.ReadAllBytes(output));

        File.Delete(output);
        Assert.Equal(BundleState.Stale, content.Builder().Check().Single().State);
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);

        content.WithFile("game/extra.lua", "-- new file");
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        Assert.Equal(BundleState.Built, content.Builder(prefix: false).Build().Single().State);
    }

    [Fact]
    public void Touching_a_file_without_changing_it_keeps_the_bundle_up_to_date()
    {
        using var content = ContentFolder.Sample("touch.ab");
        content.Builder().Build();
        File.SetLastWriteTimeUtc(Path.Combine(content.Content, "game", "MainNew.lua"), DateTime.UtcNow.AddMinutes(5));
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
    }

    [Fact]
    public void A_selection_builds_only_the_named_bundles_and_refuses_unknown_names()
    {
        string picked = ContentFolder.UniqueBundleName("picked"), broken = ContentFolder.UniqueBundleName("broken");
        using var content = new ContentFolder()
            .WithFile("text/a.txt", "a")
            .WithFile("authored/bad.json", "{ not json")
            .WithDescription($$"""
                { "bundles": [
                  { "name": "{{picked}}", "sources": [ { "from": "text" } ] },
                  { "name": "{{broken}}", "sources": [ { "from": "authored", "type": "Scene" } ] } ] }
                """);
        var builder = content.Builder();
        var selected = new BundleBuilder(content.Content, content.Output) { Only = [picked] };
        Assert.Equal(picked, Assert.Single(selected.Build()).Name);
        Assert.True(File.Exists(builder.OutputPath(picked)));
        Assert.False(File.Exists(builder.OutputPath(broken)));
        Assert.Throws<BundlerException>(() => builder.Build());

        var e = Assert.Throws<BundlerException>(() => new BundleBuilder(content.Content, content.Output) { Only = ["nope.ab"] }.Check());
        Assert.Contains("No bundle named 'nope.ab'", e.Message);
    }

    public static TheoryData<string, string> BadDescriptions() => new()
    {
        { "{ \"bundles\": [ { \"name\": \"a.ab\", ", "is not valid" },
        { """{ "bundles": [ { "name": "A.ab", "sources": [ { "from": "t" } ] } ] }""", "must be lower case and end in .ab" },
        { """{ "bundles": [ { "name": "a.zip", "sources": [ { "from": "t" } ] } ] }""", "must be lower case and end in .ab" },
        { """{ "bundles": [ { "name": "../a.ab", "sources": [ { "from": "t" } ] } ] }""", "must be a relative path" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "/etc" } ] } ] }""", "must be a relative path" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [] } ] }""", "has no sources" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t" } ] }, { "name": "a.ab", "sources": [ { "from": "t" } ] } ] }""", "described twice" },
        { """{ "bundles": [ { "name": "a.ab", "dependencies": ["b.ab"], "sources": [ { "from": "t" } ] } ] }""", "depends on 'b.ab'" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "form": "t" } ] } ] }""", "is not valid" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "nowhere" } ] } ] }""", "source folder 'nowhere' does not exist" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "to": "x" }, { "from": "u", "to": "x" } ] } ] }""", "both map to asset 'x/same.txt'" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "7 bytes" } ] } ] }""", "DES key of the source 't' of bundle 'a.ab'" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "schlüsse" } ] } ] }""", "8 ASCII characters" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001" } ] } ] }""", "weak key" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "type": "NodeTemplate", "desKey": "Brisa#42" } ] } ] }""", "only text assets are encrypted" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void Bad_descriptions_and_clashing_inputs_give_clear_errors(string json, string expected)
    {
        using var content = new ContentFolder().WithFile("t/same.txt", "1").WithFile("u/SAME.txt", "2").WithDescription(json);
        var error = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains(expected, error.Message);
        Assert.False(File.Exists(Path.Combine(content.Output, "a.ab")));
    }

    [Theory]
    [InlineData(false, new[] { "lua.ab" })]
    [InlineData(true, new[] { "lua.ab", "lua_brisa.ab" })]
    public void A_folder_without_a_description_bundles_its_scripts(bool withFramework, string[] bundles)
    {
        using var content = new ContentFolder().WithFile("game/MainNew.lua", "return {}").WithFile("t/x.txt", "1");
        if (withFramework) content.WithFile("framework/Main.lua", "return {}");

        var results = content.Builder().Build();

        Assert.Equal(bundles, results.Select(r => r.Name));
        Assert.All(results, r => Assert.Equal((BundleState.Built, 1), (r.State, r.AssetCount)));
    }

    [Theory]
    [InlineData("**", "a/b/c.txt", true)]
    [InlineData("*.lua", "main.lua", true)]
    [InlineData("*.lua", "common/util.lua", false)]
    [InlineData("**/*.lua", "main.lua", true)]
    [InlineData("**/*.lua", "common/deep/util.lua", true)]
    [InlineData("**/*.lua", "common/util.lua.meta", false)]
    [InlineData("ui/*.TXT", "UI/ui#common.txt", true)]
    [InlineData("ui/?.txt", "ui/ab.txt", false)]
    [InlineData("a+b(1).txt", "a+b(1).txt", true)]
    [InlineData("a+b(1).txt", "aab1.txt", false)]
    [InlineData("levels/**", "levels/town/lobby.map", true)]
    [InlineData("levels/**", "other/town.map", false)]
    public void Globs_match_relative_paths(string pattern, string path, bool expected) =>
        Assert.Equal(expected, new Glob(pattern).IsMatch(path));
}
