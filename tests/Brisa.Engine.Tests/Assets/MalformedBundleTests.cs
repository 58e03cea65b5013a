/*
 * Feeds damaged or inconsistent bundles to the loader and checks that each fault is reported
 * clearly and contained. Instead of using the bundler, which would not write such files, it
 * assembles archives by hand: Index makes the JSON, Prefixed packs it with the other entries
 * behind the prefix, and Cases pairs the resulting bytes with an expected message. One theory runs
 * those cases through the file, memory and async ways of opening. The last two tests use bundles
 * that do open, where only loading a particular asset fails.
 */
using System.IO.Compression;
using System.Text;
using Brisa.Engine.Assets;

namespace Brisa.Engine.Tests.Assets;

public sealed class MalformedBundleTests : IDisposable
{
    // The bundles these tests open and the errors they log belong to an engine of their own.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Entries are stored in the order given and nothing is checked, so an index can be missing,
    /// wrong or at odds with the other entries.
    /// </summary>
    private static byte[] Prefixed(params (string Name, string Content)[] entries)
    {
        using var zip = new MemoryStream();
        // ZipArchive writes its central directory when disposed, so this block has to end before
        // the bytes are taken from the stream.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
        }
        return [.. BundleFormat.Prefix(), .. zip.ToArray()];
    }

    /// <summary>
    /// The fresh name avoids a clash with a bundle open elsewhere in the process, and its "bad-"
    /// start is what the theory searches for among the loaded bundles.
    /// </summary>
    private static string Index(string assets, int version = BundleFormat.Version) =>
        $$"""{"version":{{version}},"bundle":"bad-{{Guid.NewGuid():N}}.ab","dependencies":[],"atlas":false,"assets":[{{assets}}]}""";

    private static byte[] Valid() => Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.txt","type":"TextAsset"}""")), ("a.txt", "hello"));

    /// <summary>
    /// Each row holds a label, the bytes, the offset to open at and a fragment of the message. Rows
    /// about the index sit in an intact archive, so that reading gets as far as the index. Cutting
    /// 30 bytes off the end removes the zip end record, which takes at least 22. In the row with an
    /// unlisted entry the archive holds the index, a.txt and b.txt, making 3, while the index
    /// accounts for itself and a.txt, making 2.
    /// </summary>
    public static TheoryData<string, byte[], long, string> Cases() => new()
    {
        { "empty file", [], 8, "offset 8 is outside" },
        { "short prefix only", [1, 2, 3, 4], 8, "offset 8 is outside" },
        { "not an archive", Encoding.ASCII.GetBytes("just some text that is not a zip archive"), 8, "no archive at offset 8" },
        { "wrong offset", Valid(), 0, "no archive at offset 0" },
        { "offset past the end", Valid(), 100_000, "outside the file" },
        { "truncated", Valid()[..^30], 8, "truncated or corrupt" },
        { "cut in half", Valid()[..(Valid().Length / 2)], 8, "truncated or corrupt" },
        { "missing index", Prefixed(("a.txt", "hello")), 8, "index entry '__index__.json' is missing" },
        { "index not json", Prefixed((BundleFormat.IndexEntryName, "{ nope")), 8, "index is not valid JSON" },
        { "index without assets", Prefixed((BundleFormat.IndexEntryName, """{"version":1,"bundle":"x.ab"}""")), 8, "lacks the bundle name or the asset list" },
        { "index of another version", Prefixed((BundleFormat.IndexEntryName, Index("", version: 99))), 8, "version 99 is not supported" },
        { "index names a missing entry", Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"gone.txt","type":"TextAsset"}"""))), 8, "index names 'gone.txt', which the archive lacks" },
        { "duplicate names", Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.txt","type":"TextAsset"},{"name":"a.txt","type":"TextAsset"}""")), ("a.txt", "x")), 8, "'a.txt' is listed twice" },
        { "upper-case name", Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"A.txt","type":"TextAsset"}""")), ("A.txt", "x")), 8, "'A.txt' is not a lower-case path" },
        { "asset without type", Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.txt"}""")), ("a.txt", "x")), 8, "without a name or type" },
        { "an entry the index does not list", Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.txt","type":"TextAsset"}""")), ("a.txt", "x"), ("b.txt", "y")), 8,
          "the archive holds 3 entries but the index accounts for 2" },
        { "the index listing itself", Prefixed((BundleFormat.IndexEntryName, Index($$"""{"name":"{{BundleFormat.IndexEntryName}}","type":"TextAsset"}"""))), 8, "is the index's own" },
        { "a dependency without a name", Prefixed((BundleFormat.IndexEntryName, """{"version":1,"bundle":"x.ab","dependencies":[null],"assets":[]}""")), 8, "a dependency without a name" },
        { "index text with a lone surrogate", Prefixed((BundleFormat.IndexEntryName, """{"version":1,"bundle":"x\udc00.ab","assets":[]}""")), 8, "index is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Malformed_bundles_give_a_clear_error_from_every_entry_point(string fault, byte[] data, long offset, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), $"brisa-bad-{Guid.NewGuid():N}.ab");
        File.WriteAllBytes(path, data);
        try
        {
            var fromFile = Assert.Throws<BundleException>(() => AssetBundle.OpenFile(path, offset, _ => { }));
            // The label and the actual message are put in the failure text, since the byte array
            // in a row does not tell which case failed.
            Assert.True(fromFile.Message.Contains(expected), $"{fault}: {fromFile.Message}");
            Assert.Contains(expected, Assert.Throws<BundleException>(() => AssetBundle.OpenMemory(data, offset, _ => { })).Message);
            // The same fault shows in three ways: the Open methods throw, LoadFromFile returns
            // null, and the async request completes with no bundle and the message in Error.
            Assert.Null(AssetBundle.LoadFromFile(path, 0, (ulong)offset));
            var request = AssetBundle.LoadFromFileAsync(path, 0, (ulong)offset);
            Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(request.IsDone);
            Assert.Null(request.AssetBundle);
            Assert.Contains(expected, request.Error);
            File.Delete(path); // the failed opens left no handle behind
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
        // A failed open must not leave a half-opened bundle in the process-wide list.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name.StartsWith("bad-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_names_the_path()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brisa-none-{Guid.NewGuid():N}.ab");
        Assert.Contains(path, Assert.Throws<BundleException>(() => AssetBundle.OpenFile(path, 8, _ => { })).Message);
    }

    [Fact]
    public void A_corrupt_asset_payload_fails_that_load_only()
    {
        // The long payload of one repeated letter gives a.txt compressed data of its own to
        // damage, while b.txt stays intact.
        var payload = new string('z', 4000);
        var data = Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.txt","type":"TextAsset"},{"name":"b.txt","type":"TextAsset"}""")),
            ("a.txt", payload), ("b.txt", "fine"));
        var at = Encoding.ASCII.GetBytes("a.txt");
        var header = data.AsSpan().IndexOf(at.AsSpan()) + at.Length; // local header of a.txt, its data follows
        // Changes ten bytes, starting two past the entry name; XOR with a non-zero value alters
        // each of them. The names and the index are untouched, so the bundle still opens and the
        // damage appears only when a.txt is read.
        for (var i = header + 2; i < header + 12; i++)
            data[i] ^= 0x5A;

        var bundle = AssetBundle.LoadFromMemory(data, 0, 8)!;
        try
        {
            Assert.Null(bundle.LoadAsset("a"));
            Assert.Equal("fine", bundle.LoadAsset<TextAsset>("b")!.Text);
            // Loading everything skips the asset that fails and still returns the others.
            Assert.Equal(["b"], bundle.LoadAllAssets().Select(a => a.Name));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void An_unknown_asset_type_loads_as_nothing()
    {
        var data = Prefixed((BundleFormat.IndexEntryName, Index("""{"name":"a.tex","type":"NoSuchType"}""")), ("a.tex", "x"));
        var bundle = AssetBundle.LoadFromMemory(data, 0, 8)!;
        try
        {
            // The type name is not resolved when the bundle opens, so the asset is listed and its
            // raw bytes can be read; only turning it into an object gives null.
            Assert.True(bundle.Contains("a"));
            Assert.Null(bundle.LoadAsset("a"));
            Assert.Equal("x"u8.ToArray(), bundle.LoadAssetBytes("a"));
        }
        finally
        {
            bundle.Unload(false);
        }
    }
}
