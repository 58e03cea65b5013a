/*
 * Fuzzes the parser of the asset bundle manifest. Run hands the bytes to AssetBundleExtList.Parse,
 * counts a JsonException as a refusal and passes an accepted manifest to CheckWhole, which walks
 * from the bundle list down to atlas names and then through the sprite map. The first null found
 * there throws outside the try, so it reaches the caller as a finding and not as a refusal.
 * Building the seeds reads the sample's texture folder, so those files must exist when the target
 * is constructed.
 */
using Brisa.Bundling;
using Brisa.Engine.Assets;
using Brisa.Host.Assets;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The dependency manifest read from its text asset's bytes as the asset manager reads it; it refuses with
/// <see cref="System.Text.Json.JsonException"/>. An accepted manifest must be whole: the asset manager and the
/// scripts use every member without checking it again. Seeds are the manifest our bundler writes for the sample, and
/// the one it writes when the sample's textures form an atlas that a second bundle's asset needs.
/// </summary>
public sealed class ManifestTarget : IFuzzTarget
{
    public string Name => "manifest";
    public IReadOnlyList<byte[]> Seeds { get; } = [SampleBundles.Manifest, AtlasManifest()];
    /// <summary>
    /// Member names carry their colon, so a splice before an existing value renames or repeats a
    /// member and still has a chance of being valid JSON.
    /// </summary>
    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8(
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "0", "-1", "\"\"", "[]", "{}", "\"assetBundleList\":", "\"spriteABMap\":",
        "\"assetBundleName\":", "\"isAtlas\":", "\"atlasMemory\":", "\"assetBundleDependencies\":", "\"extInfo\":",
        "\"assetExtInfoList\":", "\"assetName\":", "\"assetDepsAtlas\":", "\"assetPath\":", "\"a.ab\"");

    /// <summary>
    /// 1,000 input bytes may allocate 64,000 + 65,536 = 129,536 bytes; the long factor keeps the
    /// product from overflowing int.
    /// </summary>
    public long AllocationBound(int inputLength) => 64L * inputLength + 64 * 1024;

    public bool Run(byte[] input)
    {
        AssetBundleExtList manifest;
        try { manifest = AssetBundleExtList.Parse(input); }
        catch (System.Text.Json.JsonException) { return false; }
        CheckWhole(manifest);
        return true;
    }

    /// <summary>
    /// The order matters: a list is required before it is looped over, and a name before later
    /// messages quote it, so a null is reported by name and not as a NullReferenceException.
    /// </summary>
    private static void CheckWhole(AssetBundleExtList manifest)
    {
        Require(manifest.assetBundleList, "the bundle list");
        Require(manifest.spriteABMap, "the sprite map");
        foreach (var info in manifest.assetBundleList)
        {
            Require(info, "a bundle entry");
            Require(info.assetBundleName, "a bundle name");
            Require(info.extInfo, $"the extInfo of '{info.assetBundleName}'");
            Require(info.assetBundleDependencies, $"the dependencies of '{info.assetBundleName}'");
            foreach (var dependency in info.assetBundleDependencies) Require(dependency, $"a dependency of '{info.assetBundleName}'");
            Require(info.assetExtInfoList, $"the asset list of '{info.assetBundleName}'");
            foreach (var asset in info.assetExtInfoList)
            {
                Require(asset, $"an asset entry of '{info.assetBundleName}'");
                Require(asset.assetName, $"an asset name of '{info.assetBundleName}'");
                Require(asset.assetDepsAtlas, $"the atlases of '{asset.assetName}'");
                foreach (var atlas in asset.assetDepsAtlas) Require(atlas, $"an atlas of '{asset.assetName}'");
            }
        }
        foreach (var pair in manifest.spriteABMap)
        {
            Require(pair, "a sprite pair");
            Require(pair.assetPath, "a sprite path");
            Require(pair.assetBundleName, $"the bundle of sprite '{pair.assetPath}'");
        }
    }

    /// <summary>
    /// Only null fails; empty strings and empty lists pass.
    /// </summary>
    private static void Require(object? value, string what)
    {
        if (value is null)
            throw new InvalidOperationException($"the manifest was accepted with {what} missing (null)");
    }

    public void Dispose() { }

    private static byte[] AtlasManifest()
    {
        var textures = Path.Combine(SampleBundles.ContentFolder, "assets", "textures");
        var atlas = new BundleDefinition { Name = "ui/common.ab", Atlas = true, ExtInfo = "shared" };
        // The atlas is keyed by the asset's file name without its extension, and "ui#common"
        // matches the bundle "ui/common.ab" with '#' for the slash and no ".ab".
        var login = new BundleDefinition
        {
            Name = "ui/login.ab",
            Dependencies = ["ui/common.ab"],
            AssetDepsAtlas = new Dictionary<string, string[]> { ["login"] = ["ui#common"] },
        };
        // The ordinal sort keeps the seed's entries independent of the order in which the file
        // system lists the folder.
        return ManifestWriter.Write(
        [
            (atlas, [.. Directory.GetFiles(textures).Order(StringComparer.Ordinal).Select(f => new ManifestAsset("assets/textures/" + Path.GetFileName(f), f))]),
            (login, [new ManifestAsset("assets/ui/login.prefab", Path.Combine(textures, "demo-ball.png"))]),
        ]);
    }
}
