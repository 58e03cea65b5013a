using Brisa.Engine.Assets;
using Brisa.Engine.Tests.Assets;
using Brisa.TestSupport;

namespace Brisa.Engine.Tests.Animation;

/// <summary>
/// Clips and controllers written as documents, packed by the real bundler into a bundle of their own and opened.
/// "$/" in a document stands for the folder the bundle stores them under, which no other test shares; the sample
/// textures "ball.png" and "block.png" are packed beside them as sprites.
/// </summary>
internal sealed class AnimationBundle : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly AssetBundle _bundle;
    private readonly string _folder = "anim-" + Guid.NewGuid().ToString("N");

    public AnimationBundle(params (string Name, string Json)[] documents)
    {
        foreach (var (name, json) in documents) _content.WithFile($"anim/{name}.json", json.Replace("$/", _folder + "/"));
        Directory.CreateDirectory(Path.Combine(_content.Content, "img"));
        foreach (var (from, to) in new[] { ("demo-ball.png", "ball.png"), ("demo-block.png", "block.png") })
            File.Copy(Path.Combine(RepositoryFolders.Content, "assets", "textures", from), Path.Combine(_content.Content, "img", to));
        var bundleName = ContentFolder.UniqueBundleName("anim");
        _content.WithDescription($$"""
            { "bundles": [ { "name": "{{bundleName}}", "sources": [
                { "from": "img", "to": "{{_folder}}", "type": "Sprite" },
                { "from": "anim", "to": "{{_folder}}", "type": "DataAsset" } ] } ] }
            """);
        _content.Builder().Build();
        _bundle = AssetBundle.LoadFromFile(_content.Builder().OutputPath(bundleName), 0, BundleFormat.PrefixLength)!;
    }

    public T Load<T>(string name) where T : Asset => _bundle.LoadAsset<T>($"{_folder}/{name}.json") ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}' in the bundle");

    public void Dispose()
    {
        _bundle.Unload(true);
        _content.Dispose();
    }
}
