using Brisa.Bundling;

namespace Brisa.Engine.Tests.Assets;

/// <summary>A throw-away content folder with a bundles.json, built by the real bundler into its own output folder.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brisa-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string Content => Path.Combine(Root, "content");
    public string Output => Path.Combine(Root, "out");

    /// <summary>A bundle name no other test uses, since open bundles are process-wide.</summary>
    public static string UniqueBundleName(string stem) => $"{stem}-{Guid.NewGuid():N}.ab";

    public ContentFolder WithFile(string relativePath, string text)
    {
        var path = Path.Combine(Content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFolder WithDescription(string json) => WithFile("bundles.json", json);

    public BundleBuilder Builder(string? output = null, bool prefix = true, bool force = false) =>
        new(Content, output ?? Output) { WritePrefix = prefix, Force = force };

    /// <summary>A sample with scripts under two folders, a config asset and a UI file; one bundle.</summary>
    public static ContentFolder Sample(string bundleName) => new ContentFolder()
        .WithFile("game/common/util.lua", "return { answer = 42 }")
        .WithFile("game/MainNew.lua", "-- entry")
        .WithFile("assets/config/DeviceSafeareaConfig.asset", "{\"iPhone\":[]}")
        .WithFile("assets/ui/ui#common.txt", "common ui")
        .WithFile("assets/ui/skip.png", "not included")
        .WithDescription($$"""
            { "bundles": [ { "name": "{{bundleName}}", "dependencies": [], "sources": [
                { "from": "game", "to": "assets/lua", "include": ["**/*.lua"], "suffix": ".bytes" },
                { "from": "assets", "include": ["config/*.asset", "ui/*.txt"] } ] } ] }
            """);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
