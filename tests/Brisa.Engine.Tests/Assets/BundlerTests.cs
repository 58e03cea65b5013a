/*
 * Checks the bundler from its input description to the files it writes: repeatable output,
 * incremental builds, links, selection, error messages and glob matching. Most tests fill a
 * ContentFolder, ask it for a new BundleBuilder and call Build or Check, then look at the returned
 * states, the output file or the exception. Because each call to Builder creates a separate
 * object, what carries over from one build to the next is on disk: the outputs and the stamps in
 * the stamp folder beneath them. The steps inside a test therefore depend on the builds before
 * them.
 */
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
        // A separate output folder has no earlier bundle or stamp, so this second run really
        // builds instead of reporting the first result as up to date.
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
        // The four assets are the two scripts, the config asset and the UI text; skip.png matches
        // no include pattern. One bundle gives one progress line.
        Assert.Matches(@"^\[1/1\] inc\.ab: built, 4 assets, \d+ bytes$", Assert.Single(lines));
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
        // Force rebuilds although nothing has changed since the build just before.
        Assert.Equal(BundleState.Built, content.Builder(force: true).Build().Single().State);

        var output = Path.Combine(content.Output, "inc.ab");
        var before = File.ReadAllBytes(output);
        content.WithFile("game/MainNew.lua", "-- edited");
        // Check names the state a build would act on, Stale, without acting on it; the next Build
        // turns the same situation into Built.
        Assert.Equal(BundleState.Stale, content.Builder().Check().Single().State);
        Assert.Equal(before, File.ReadAllBytes(output)); // a check writes nothing
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        Assert.NotEqual(before, File.ReadAllBytes(output));

        // A missing output makes the bundle stale even though its inputs still match the last
        // build.
        File.Delete(output);
        Assert.Equal(BundleState.Stale, content.Builder().Check().Single().State);
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);

        content.WithFile("game/extra.lua", "-- new file");
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        // Only the prefix option differs from the preceding build, and that alone has to cause a
        // rebuild.
        Assert.Equal(BundleState.Built, content.Builder(prefix: false).Build().Single().State);
    }

    [Fact]
    public void Touching_a_file_without_changing_it_keeps_the_bundle_up_to_date()
    {
        using var content = ContentFolder.Sample("touch.ab");
        content.Builder().Build();
        // Five minutes ahead makes the time differ from the one at the build, so the bundle can
        // stay up to date only if a changed time alone is not taken as a changed file.
        File.SetLastWriteTimeUtc(Path.Combine(content.Content, "game", "MainNew.lua"), DateTime.UtcNow.AddMinutes(5));
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
    }

    [Fact]
    public void An_output_damaged_without_changing_its_size_or_time_is_rebuilt()
    {
        using var content = ContentFolder.Sample("damaged.ab");
        content.Builder().Build();
        var output = content.Builder().OutputPath("damaged.ab");
        var built = File.ReadAllBytes(output);
        var time = File.GetLastWriteTimeUtc(output);
        var damaged = built.ToArray();
        // Flipping one bit in the middle keeps the length, and the write time is put back below,
        // so only reading the output's contents can reveal the damage.
        damaged[damaged.Length / 2] ^= 0x40;
        File.WriteAllBytes(output, damaged);
        File.SetLastWriteTimeUtc(output, time);

        Assert.Equal(BundleState.Stale, content.Builder().Check().Single().State);
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        // The rebuild restores exactly the first bytes, and the following build finds a stamp that
        // matches them.
        Assert.Equal(built, File.ReadAllBytes(output));
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
    }

    /// <summary>
    /// Covers text that is not JSON, a JSON null, a null input list, a null inside the list and a
    /// stamp without an output. Each must count as having no usable stamp, not end the build with
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"definition":"x","inputs":null,"output":{"path":"s.ab","size":1,"mtime":0,"sha256":""}}""")]
    [InlineData("""{"definition":"x","inputs":[null],"output":{"path":"s.ab","size":1,"mtime":0,"sha256":""}}""")]
    [InlineData("""{"definition":"x","inputs":[]}""")]
    public void A_stamp_that_cannot_be_read_means_a_rebuild(string stamp)
    {
        using var content = ContentFolder.Sample("stamped.ab");
        content.Builder().Build();
        // The stamp is named after the bundle with ".json" added. Overwriting it after a good
        // build leaves the output intact, so the stamp is the only reason to rebuild; the second
        // build shows that a readable one was written again.
        File.WriteAllText(Path.Combine(content.Output, BundleBuilder.StampFolder, "stamped.ab.json"), stamp);
        Assert.Equal(BundleState.Built, content.Builder().Build().Single().State);
        Assert.Equal(BundleState.UpToDate, content.Builder().Build().Single().State);
    }

    /// <summary>A content folder whose source "t" holds a.txt and, at <paramref name="link"/>, a link to <paramref name="target"/> (relative to the content folder's parent).</summary>
    private static ContentFolder Linked(string bundle, string link, string target, bool folder)
    {
        var content = new ContentFolder()
            .WithFile("t/a.txt", "a").WithFile("inside/b.txt", "b").WithFile("inside/deep/c.txt", "c")
            .WithDescription($$"""{ "bundles": [ { "name": "{{bundle}}", "sources": [ { "from": "t", "include": ["**/*.txt"] } ] } ] }""");
        // The "outside" folder is a sibling of the content folder, so a link to it leaves the
        // content folder but stays under Root and is removed with it.
        Directory.CreateDirectory(Path.Combine(content.Root, "outside"));
        File.WriteAllText(Path.Combine(content.Root, "outside", "secret.txt"), "secret");
        var at = Path.Combine(content.Content, "t", link);
        // A link such as "sub/leak.txt" needs its parent folder to exist before it can be created.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        // The target is made absolute, so what the link points at does not depend on how deep in
        // "t" it sits.
        var to = Path.GetFullPath(Path.Combine(content.Root, target));
        if (folder) Directory.CreateSymbolicLink(at, to);
        else File.CreateSymbolicLink(at, to);
        // The caller owns the returned folder and has to dispose it.
        return content;
    }

    /// <summary>
    /// Covers a linked file and a linked folder, each directly in the source and one folder down.
    /// </summary>
    [Theory]
    [InlineData("leak.txt", "outside/secret.txt", false)]
    [InlineData("sub/leak.txt", "outside/secret.txt", false)]
    [InlineData("out", "outside", true)]
    [InlineData("inner/out", "outside", true)]
    public void A_link_out_of_the_content_folder_fails_the_build_naming_the_link_and_its_target(string link, string target, bool folder)
    {
        var name = ContentFolder.UniqueBundleName("leak");
        using var content = Linked(name, link, target, folder);
        var e = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains($"'{Path.Combine(content.Content, "t", link)}' links to '{Path.Combine(content.Root, target)}', outside the content folder", e.Message);
        // The refusal must come before any output is written.
        Assert.False(File.Exists(content.Builder().OutputPath(name)));
    }

    [Fact]
    public void A_link_that_resolves_outside_through_another_link_is_refused_too()
    {
        var name = ContentFolder.UniqueBundleName("hop");
        // t/hop/up.txt reads "../../../outside/secret.txt" from inside t/hop, which is itself a link to content/inside/deep.
        using var content = Linked(name, "hop", "content/inside/deep", folder: true);
        // From content/inside/deep, three steps up reach Root, so this ends at outside/secret.txt.
        // The first link, t/hop, stays inside the content folder, so judging that link alone would
        // let the file through.
        File.CreateSymbolicLink(Path.Combine(content.Content, "inside", "deep", "up.txt"), "../../../outside/secret.txt");
        var e = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains($"links to '{Path.Combine(content.Root, "outside", "secret.txt")}', outside the content folder", e.Message);
    }

    [Theory]
    [InlineData("b.txt", "content/inside/b.txt", false, new[] { "t/a.txt", "t/b.txt" }, new[] { "a", "b" })]
    [InlineData("in", "content/inside", true, new[] { "t/a.txt", "t/in/b.txt", "t/in/deep/c.txt" }, new[] { "a", "b", "c" })]
    [InlineData("readme.md", "outside/secret.txt", false, new[] { "t/a.txt" }, new[] { "a" })]
    public void Links_inside_the_content_folder_are_followed_and_links_no_source_includes_are_not_judged(string link, string target, bool folder, string[] assets, string[] texts)
    {
        var name = ContentFolder.UniqueBundleName("inside");
        using var content = Linked(name, link, target, folder);
        content.Builder().Build();
        // Opening a bundle needs an engine, which this class does not otherwise have. It is
        // declared after the content folder and so is disposed before that folder is deleted.
        using var engine = new TestEngine();
        var bundle = Brisa.Engine.Assets.AssetBundle.OpenFile(content.Builder().OutputPath(name), Brisa.Engine.Assets.BundleFormat.PrefixLength, _ => { });
        try
        {
            Assert.Equal(assets, bundle.GetAllAssetNames());
            Assert.Equal(texts, assets.Select(a => System.Text.Encoding.UTF8.GetString(bundle.ReadAssetBytes(a))));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void A_link_to_a_folder_that_holds_it_fails_instead_of_looping()
    {
        var name = ContentFolder.UniqueBundleName("loop");
        // The link t/sub/up leads back to t, so following it would give t/sub/up/sub/up and so on
        // without end. It stays inside the content folder, so the rule about outside links does
        // not catch it.
        using var content = Linked(name, "sub/up", "content/t", folder: true);
        var e = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains($"'{Path.Combine(content.Content, "t", "sub", "up")}' links to '{Path.Combine(content.Content, "t")}', a folder that holds it", e.Message);
    }

    [Fact]
    public void A_selection_builds_only_the_named_bundles_and_refuses_unknown_names()
    {
        // The second bundle has a Scene source that is not valid JSON, so building it fails. A
        // selected build that succeeds therefore shows the unselected bundle was not built.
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
        // Without a selection the broken bundle is included and the build fails, which proves the
        // input really is bad.
        Assert.Throws<BundlerException>(() => builder.Build());

        // An unknown name is an error in Check as well, instead of an empty result.
        var e = Assert.Throws<BundlerException>(() => new BundleBuilder(content.Content, content.Output) { Only = ["nope.ab"] }.Check());
        Assert.Contains("No bundle named 'nope.ab'", e.Message);
    }

    /// <summary>
    /// Pairs a description with a fragment its error must contain. The rows rely on the files
    /// t/same.txt and u/SAME.txt: mapped to the same folder "x", both become 'x/same.txt' once
    /// lower-cased. A misspelt property such as "form" is refused, not ignored, and nulls are
    /// reported by their JSON path. Among the keys, "7 bytes" is one character short, while
    /// "schlüsse" has eight characters but one is not ASCII. Rows that name a valid bundle use
    /// "a.ab", the output the test looks for afterwards.
    /// </summary>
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
        { """{ "bundles": null }""", "doesn't allow setting null values. Consider updating its nullability annotation. Path: $.bundles" },
        { """{ "bundles": [ null ] }""", "is not valid: $.bundles[0] is null" },
        { """{ "bundles": [ { "name": "a.ab", "sources": null } ] }""", "Path: $.bundles[0].sources" },
        { """{ "bundles": [ { "name": null, "sources": [ { "from": "t" } ] } ] }""", "Path: $.bundles[0].name" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ null ] } ] }""", "$.bundles[0].sources[0] is null" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "include": [null] } ] } ] }""", "$.bundles[0].sources[0].include[0] is null" },
        { """{ "bundles": [ { "name": "a.ab", "dependencies": [null], "sources": [ { "from": "t" } ] } ] }""", "$.bundles[0].dependencies[0] is null" },
        { """{ "bundles": [ { "name": "a.ab", "assetDepsAtlas": { "x": [null] }, "sources": [ { "from": "t" } ] } ] }""", "$.bundles[0].assetDepsAtlas['x'][0] is null" },
        { """{ "bundles": [ { "name": "a\udc00.ab", "sources": [ { "from": "t" } ] } ] }""", "Path: $.bundles[0].name" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": 3 } ] } ] }""", "Path: $.bundles[0].sources[0].from" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "7 bytes" } ] } ] }""", "DES key of the source 't' of bundle 'a.ab'" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "schlüsse" } ] } ] }""", "8 ASCII characters" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "desKey": "\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001" } ] } ] }""", "weak key" },
        { """{ "bundles": [ { "name": "a.ab", "sources": [ { "from": "t", "type": "NodeTemplate", "desKey": "Brisa#42" } ] } ] }""", "only text assets are encrypted" },
    };

    [Fact]
    public void A_description_that_is_not_UTF8_says_where()
    {
        using var content = new ContentFolder().WithFile("t/a.txt", "1");
        // WithDescription takes a string and would write valid UTF-8, so the bytes are written
        // directly. Latin-1 turns the character FF into the single byte FF, which cannot occur in
        // UTF-8.
        File.WriteAllBytes(Path.Combine(content.Content, "bundles.json"),
            System.Text.Encoding.Latin1.GetBytes("""{ "bundles": [ { "name": "a""" + "\xFF" + """.ab", "sources": [ { "from": "t" } ] } ] }"""));
        // Creating the builder already reads the description, so the error appears without a call
        // to Build.
        var e = Assert.Throws<BundlerException>(() => content.Builder());
        Assert.Contains("bundles.json' is not valid", e.Message);
        Assert.Contains("Path: $.bundles[0].name", e.Message);
        Assert.Contains("invalid UTF-8", e.Message);
    }

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void Bad_descriptions_and_clashing_inputs_give_clear_errors(string json, string expected)
    {
        using var content = new ContentFolder().WithFile("t/same.txt", "1").WithFile("u/SAME.txt", "2").WithDescription(json);
        // Creation and build are both inside the lambda, because a description can be refused when
        // it is read, before Build is reached.
        var error = Assert.Throws<BundlerException>(() => content.Builder().Build());
        Assert.Contains(expected, error.Message);
        Assert.False(File.Exists(Path.Combine(content.Output, "a.ab")));
    }

    /// <summary>
    /// With no bundles.json, scripts under "game" go to lua.ab and those under "framework" to
    /// lua_brisa.ab, the latter only when there are some. t/x.txt belongs to neither, hence one
    /// asset in each bundle.
    /// </summary>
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
