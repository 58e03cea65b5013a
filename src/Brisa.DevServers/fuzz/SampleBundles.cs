using Brisa.Bundling;
using Brisa.Engine.Assets;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The bundles our bundler builds from the sample content beside the fuzzer (<c>fuzz/content</c>, a copy of the
/// repository's content folder), with the dependency manifest; built once per process.
/// </summary>
public static class SampleBundles
{
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Built = new(Build);

    /// <summary>The content folder the bundles are built from.</summary>
    public static string ContentFolder => Path.Combine(Corpus.Folder, "content");

    /// <summary>Every built bundle file by bundle name, the manifest bundle included.</summary>
    public static IReadOnlyDictionary<string, byte[]> Files => Built.Value;

    /// <summary>The manifest document inside the manifest bundle.</summary>
    public static byte[] Manifest
    {
        get
        {
            using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(Files[ManifestWriter.BundleName][BundleFormat.PrefixLength..]));
            using var entry = archive.GetEntry(ManifestWriter.AssetPath)!.Open();
            using var copy = new MemoryStream();
            entry.CopyTo(copy);
            return copy.ToArray();
        }
    }

    private static Dictionary<string, byte[]> Build()
    {
        // The sample's documents name host components too.
        Brisa.Engine.Serialization.AuthoredTypes.RegisterAssembly(typeof(Brisa.Host.Launch.HostState).Assembly);
        var output = Directory.CreateTempSubdirectory("brisa-fuzz-bundles-").FullName;
        try
        {
            var builder = new BundleBuilder(ContentFolder, output);
            var names = builder.Build().Select(r => r.Name).Append(builder.BuildManifest().Name);
            return names.ToDictionary(name => name, name => File.ReadAllBytes(builder.OutputPath(name)));
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }
}
