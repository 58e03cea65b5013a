/*
 * Checks how LocalUrls.ToPath turns file and packaged-asset URLs into file paths, and how
 * HttpRequest serves such URLs from disk. The two theories call the mapping directly, one for
 * accepted URLs and one for refused ones. The last test goes through a whole request and relies on
 * LocalUrls.PackagedFolder, a static setting it must put back when done.
 */
using Brisa.Engine.Http;

namespace Brisa.Engine.Tests.Http;

public sealed class LocalUrlTests : IDisposable
{
    // The bundles these tests open and the errors they log belong to an engine of their own.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("file:///data/app/config.json", "/pkg", "/data/app/config.json")]
    [InlineData("file:///data/my%20app/a.txt", "/pkg", "/data/my app/a.txt")]
    [InlineData("jar:file:///data/app/base.apk!/assets/lua.ab", "/pkg", "/pkg/lua.ab")]
    [InlineData("jar:file:///data/app/base.apk!/assets/fonts/characters.ab", "/pkg/", "/pkg/fonts/characters.ab")]
    [InlineData("http://127.0.0.1/x", "/pkg", null)]
    [InlineData("https://127.0.0.1/file:///x", "/pkg", null)]
    public void Local_urls_map_to_files(string url, string packaged, string? expected) =>
        Assert.Equal(expected, LocalUrls.ToPath(url, packaged));

    /// <summary>
    /// The "%2e%2e" row decodes to "..", so the containment check has to see the path after
    /// decoding. Each row names a piece of the message, which tells the refusals apart although
    /// they share one exception type.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/base.apk!/assets/../secret.txt", "/pkg", "outside the packaged folder")]
    [InlineData("jar:file:///data/app/base.apk!/assets/%2e%2e/secret.txt", "/pkg", "outside the packaged folder")]
    [InlineData("jar:file:///data/app/base.apk!/lib/x.so", "/pkg", "'!/assets/' missing")]
    [InlineData("jar:file:///data/app/base.apk!/assets/lua.ab", "", "no packaged folder is set")]
    [InlineData("file://[bad", "/pkg", "Malformed file URL")]
    [InlineData("file://fileserver/share/x.ab", "/pkg", "names a remote host")]
    public void Malformed_or_escaping_local_urls_are_refused(string url, string packaged, string expected) =>
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => LocalUrls.ToPath(url, packaged)).Message);

    [Fact]
    public void File_and_packaged_urls_are_fetched_through_the_request()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brisa-pkg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "fonts"));
        var file = Path.Combine(folder, "fonts", "characters.ab");
        // The cast wraps at 256, so the file repeats the values 0 to 255 and a shifted or
        // truncated read would not compare equal.
        var bytes = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(file, bytes);
        try
        {
            // Must be set before the packaged URLs are requested, since it is what "!/assets/" is
            // resolved against.
            LocalUrls.PackagedFolder = folder;
            // Both URLs name the same file, one directly and one through the packaged folder, so
            // they must return identical bytes and a status of 200 without a server.
            foreach (var url in new[] { new Uri(file).AbsoluteUri, "jar:file:///data/app/base.apk!/assets/fonts/characters.ab" })
            {
                using var request = HttpRequest.Get(url).Send();
                Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
                Assert.Equal(HttpResult.Success, request.Result);
                Assert.Equal(200, request.ResponseCode);
                Assert.Equal(bytes, request.Data);
            }
            using var missing = HttpRequest.Get("jar:file:///data/app/base.apk!/assets/none.ab").Send();
            Assert.True(missing.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(missing.IsNetworkError);
            Assert.Contains("not found", missing.Error);
            // ToPath throws for such a URL, but through a request the refusal arrives as a
            // finished network error carrying the same message.
            using var escaping = HttpRequest.Get("jar:file:///x!/assets/../../etc/passwd").Send();
            Assert.True(escaping.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(escaping.IsNetworkError);
            Assert.Contains("outside the packaged folder", escaping.Error);
        }
        finally
        {
            // The setting is static and would outlive this test, leaving later ones pointed at a
            // deleted folder.
            LocalUrls.PackagedFolder = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
