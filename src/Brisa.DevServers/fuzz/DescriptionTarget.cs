using Brisa.Bundling;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The bundle description (<c>bundles.json</c>) read as the bundler reads its file; it refuses with
/// <see cref="BundlerException"/>. An accepted description must be whole: the bundler uses its members without
/// checking them again (a missing suffix, extInfo or atlas list it reads as empty). The seed is the sample content's description.
/// </summary>
public sealed class DescriptionTarget : IFuzzTarget
{
    public string Name => "description";
    public IReadOnlyList<byte[]> Seeds { get; } = [File.ReadAllBytes(Path.Combine(SampleBundles.ContentFolder, BundleDescription.FileName))];
    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8(
        "{", "}", "[", "]", "\"", ",", ":", "null", "true", "0", "\"\"", "[]", "{}", "\"name\":", "\"sources\":", "\"from\":",
        "\"include\":", "\"to\":", "\"suffix\":", "\"type\":", "\"dependencies\":", "\"atlas\":", "\"assetDepsAtlas\":", "\"extInfo\":",
        "\"bundles\":", "\"a.ab\"", "\"../x\"", "\"/abs\"", "\"**\"", "//", "/*", "*/");

    public long AllocationBound(int inputLength) => 64L * inputLength + 256 * 1024;

    public bool Run(byte[] input)
    {
        BundleDescription description;
        try { description = BundleDescription.Parse(input, "fuzzed"); }
        catch (BundlerException) { return false; }
        CheckWhole(description);
        return true;
    }

    private static void CheckWhole(BundleDescription description)
    {
        Require(description.Bundles, "the bundle list");
        foreach (var bundle in description.Bundles)
        {
            Require(bundle, "a bundle");
            Require(bundle.Name, "a bundle name");
            Require(bundle.Dependencies, $"the dependencies of '{bundle.Name}'");
            foreach (var dependency in bundle.Dependencies) Require(dependency, $"a dependency of '{bundle.Name}'");
            Require(bundle.AssetDepsAtlas, $"the assetDepsAtlas of '{bundle.Name}'");
            // A null list of atlases is written as an empty one; a null atlas name would reach the manifest.
            foreach (var (_, atlases) in bundle.AssetDepsAtlas)
                foreach (var atlas in atlases ?? []) Require(atlas, $"an atlas of '{bundle.Name}'");
            Require(bundle.Sources, $"the sources of '{bundle.Name}'");
            foreach (var source in bundle.Sources)
            {
                Require(source, $"a source of '{bundle.Name}'");
                Require(source.From, $"a source folder of '{bundle.Name}'");
                Require(source.Type, $"a source type of '{bundle.Name}'");
                Require(source.Include, $"the include list of '{bundle.Name}'");
                foreach (var pattern in source.Include) Require(pattern, $"an include pattern of '{bundle.Name}'");
            }
        }
    }

    private static void Require(object? value, string what)
    {
        if (value is null)
            throw new InvalidOperationException($"the description was accepted with {what} missing (null)");
    }

    public void Dispose() { }
}
