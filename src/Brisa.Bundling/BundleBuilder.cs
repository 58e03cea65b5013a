using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brisa.Engine.Assets;
using Brisa.Files;

namespace Brisa.Bundling;

/// <summary>Outcome of one bundle in a build or a check.</summary>
public enum BundleState { Built, UpToDate, Stale }

/// <summary>One line of a build report.</summary>
public sealed record BundleResult(string Name, BundleState State, int AssetCount, long Bytes);

/// <summary>
/// Builds the bundles described in a content folder's bundles.json into an output folder. Output is
/// deterministic (same inputs, same bytes); a bundle whose inputs and output are unchanged since its
/// stamp is skipped.
/// </summary>
public sealed class BundleBuilder
{
    /// <summary>Folder under the output folder that holds the build stamps.</summary>
    public const string StampFolder = ".stamps";

    private static readonly DateTimeOffset FixedEntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _contentFolder;
    private readonly string _outputFolder;
    private readonly BundleDescription _description;
    private readonly ContentTree _tree;

    /// <summary>Reads <c>bundles.json</c> from <paramref name="contentFolder"/>; without one, bundles its scripts (<see cref="BundleDescription.ScriptsOf"/>).</summary>
    public BundleBuilder(string contentFolder, string outputFolder)
    {
        _contentFolder = Path.GetFullPath(contentFolder);
        _outputFolder = Path.GetFullPath(outputFolder);
        if (!Directory.Exists(_contentFolder))
            throw new BundlerException($"Content folder '{_contentFolder}' does not exist");
        string description = Path.Combine(_contentFolder, BundleDescription.FileName);
        _description = File.Exists(description) ? BundleDescription.Load(description) : BundleDescription.ScriptsOf(_contentFolder);
        _tree = new ContentTree(_contentFolder);
    }

    /// <summary>Write the bundle prefix before the archive (on by default; off for bundles opened at offset 0).</summary>
    public bool WritePrefix { get; init; } = true;

    /// <summary>Rebuild every bundle even when its stamp says it is up to date.</summary>
    public bool Force { get; init; }

    /// <summary>Names of the bundles to build or check; null means every bundle of the description.</summary>
    public IReadOnlyCollection<string>? Only { get; init; }

    /// <summary>Path of a built bundle in the output folder.</summary>
    public string OutputPath(string bundleName) => Path.Combine(_outputFolder, bundleName);

    /// <summary>Builds what is stale; <paramref name="report"/> receives one progress line per bundle.</summary>
    public IReadOnlyList<BundleResult> Build(Action<string>? report = null) => Run(build: true, report);

    /// <summary>Lists every bundle as up to date or stale, building nothing.</summary>
    public IReadOnlyList<BundleResult> Check(Action<string>? report = null) => Run(build: false, report);

    private List<BundleResult> Run(bool build, Action<string>? report)
    {
        var results = new List<BundleResult>();
        var bundles = Selected();
        for (var i = 0; i < bundles.Count; i++)
        {
            var result = Process(bundles[i], build);
            results.Add(result);
            report?.Invoke($"[{i + 1}/{bundles.Count}] {result.Name}: {Describe(result)}");
        }
        return results;
    }

    private List<BundleDefinition> Selected()
    {
        if (Only is null) return [.. _description.Bundles];
        foreach (var name in Only)
            if (!_description.Bundles.Any(b => b.Name == name))
                throw new BundlerException($"No bundle named '{name}' in the bundle description of '{_contentFolder}'");
        return [.. _description.Bundles.Where(b => Only.Contains(b.Name))];
    }

    private static string Describe(BundleResult result) => result.State switch
    {
        BundleState.Built => $"built, {result.AssetCount} assets, {result.Bytes} bytes",
        BundleState.UpToDate => "up to date",
        _ => "stale",
    };

    private BundleResult Process(BundleDefinition bundle, bool build)
    {
        var inputs = CollectInputs(bundle);
        var outputPath = OutputPath(bundle.Name);
        var stampPath = Path.Combine(_outputFolder, StampFolder, bundle.Name + ".json");
        var previous = BuildStamp.TryRead(stampPath);
        var definitionDigest = DefinitionDigest(bundle);
        var stamped = inputs.Select(input =>
            StampFile(input.File, input.AssetPath, previous?.Inputs.FirstOrDefault(s => s.Path == input.AssetPath))).ToList();
        // The output is hashed every time: damage keeps its size and time, and a damaged bundle must be rebuilt.
        var builtOutput = previous is null ? null : StampFile(outputPath, bundle.Name, null);
        if (!Force && previous is not null && previous.DefinitionDigest == definitionDigest
            && previous.Inputs.Count == stamped.Count && previous.Inputs.Zip(stamped).All(p => SameContent(p.First, p.Second))
            && SameContent(builtOutput!, previous.Output))
        {
            // Times may have moved without the content changing; record them so the next run skips hashing.
            if (build && (!previous.Inputs.SequenceEqual(stamped) || builtOutput != previous.Output))
                new BuildStamp(definitionDigest, stamped, builtOutput!).Write(stampPath);
            return new BundleResult(bundle.Name, BundleState.UpToDate, inputs.Count, previous.Output.Size);
        }
        if (!build)
            return new BundleResult(bundle.Name, BundleState.Stale, inputs.Count, 0);

        var bytes = WriteBundle(bundle, CheckAuthored(bundle, inputs));
        WriteAtomically(outputPath, bytes);
        new BuildStamp(definitionDigest, stamped, StampFile(outputPath, bundle.Name, null)).Write(stampPath);
        return new BundleResult(bundle.Name, BundleState.Built, inputs.Count, bytes.Length);
    }

    private sealed record Input(string File, string AssetPath, string Type, string? DesKey);

    private List<Input> CollectInputs(BundleDefinition bundle)
    {
        var inputs = new List<Input>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var source in bundle.Sources)
        {
            var folder = Path.GetFullPath(Path.Combine(_contentFolder, source.From));
            if (!Directory.Exists(folder))
                throw new BundlerException($"Bundle '{bundle.Name}': source folder '{source.From}' does not exist under '{_contentFolder}'");
            var globs = source.Include.Select(p => new Glob(p)).ToList();
            var files = _tree.Files(bundle.Name, folder, relative => globs.Any(g => g.IsMatch(relative)))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (file, relative) in files)
            {
                var assetPath = BundleFormat.NormalizeName($"{(source.To ?? source.From).TrimEnd('/')}/{relative}{source.Suffix}");
                if (assetPath == BundleFormat.IndexEntryName)
                    throw new BundlerException($"Bundle '{bundle.Name}': '{file}' would be stored under the reserved name '{assetPath}'");
                if (!seen.TryAdd(assetPath, file))
                    throw new BundlerException($"Bundle '{bundle.Name}': '{file}' and '{seen[assetPath]}' both map to asset '{assetPath}'");
                inputs.Add(new Input(file, assetPath, source.Type, source.DesKey));
            }
        }
        return inputs;
    }

    /// <summary>Checks the authored inputs and gives each its index type; nothing is written when one fails.</summary>
    private List<Input> CheckAuthored(BundleDefinition bundle, List<Input> inputs)
    {
        if (!inputs.Any(i => AuthoredSources.IsAuthored(i.Type))) return inputs;
        var reachable = new HashSet<string>(inputs.Select(i => i.AssetPath), StringComparer.Ordinal);
        foreach (var dependency in Dependencies(bundle))
            foreach (var input in CollectInputs(dependency)) reachable.Add(input.AssetPath);
        return [.. inputs.Select(i => AuthoredSources.IsAuthored(i.Type)
            ? i with { Type = AuthoredSources.Check(bundle.Name, i.File, i.AssetPath, i.Type, ReadInput(i.File), reachable) }
            : i)];
    }

    /// <summary>Every bundle <paramref name="bundle"/> depends on, directly or not.</summary>
    private List<BundleDefinition> Dependencies(BundleDefinition bundle)
    {
        var found = new List<BundleDefinition>();
        var queue = new Queue<string>(bundle.Dependencies);
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            var definition = _description.Bundles.First(b => b.Name == name);
            if (found.Contains(definition) || definition == bundle) continue;
            found.Add(definition);
            foreach (var next in definition.Dependencies) queue.Enqueue(next);
        }
        return found;
    }

    private byte[] WriteBundle(BundleDefinition bundle, List<Input> inputs) =>
        WriteArchive(new BundleIndex(BundleFormat.Version, bundle.Name, bundle.Dependencies, bundle.Atlas,
            [.. inputs.Select(i => new BundleAssetInfo(i.AssetPath, i.Type))]), inputs.Select(StoredContent));

    private static byte[] StoredContent(Input input) =>
        input.DesKey is { } key ? DesTextCipher.Encrypt(ReadInput(input.File), key) : ReadInput(input.File);

    private byte[] WriteArchive(BundleIndex index, IEnumerable<byte[]> contents)
    {
        // The archive is written on its own so that its offsets start at 0, as loaders see it past the prefix.
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(archive, BundleFormat.IndexEntryName, index.ToJson());
            foreach (var (asset, content) in index.Assets.Zip(contents))
                AddEntry(archive, asset.Name, content);
        }
        return WritePrefix ? [.. BundleFormat.Prefix(), .. zip.ToArray()] : zip.ToArray();
    }

    /// <summary>Writes the dependency manifest bundle when its content changed.</summary>
    public BundleResult BuildManifest(Action<string>? report = null) => RunManifest(build: true, report);

    /// <summary>Says whether the dependency manifest bundle is up to date, writing nothing.</summary>
    public BundleResult CheckManifest(Action<string>? report = null) => RunManifest(build: false, report);

    private BundleResult RunManifest(bool build, Action<string>? report)
    {
        var bundles = _description.Bundles
            .Select(b => (b, (IReadOnlyList<ManifestAsset>)[.. CollectInputs(b).Select(i => new ManifestAsset(i.AssetPath, i.File))]))
            .ToList();
        var document = ManifestWriter.Write(bundles);
        var index = new BundleIndex(BundleFormat.Version, ManifestWriter.BundleName, [], false,
            [new BundleAssetInfo(ManifestWriter.AssetPath, AssetTypes.Text)]);
        var bytes = WriteArchive(index, [document]);
        var path = OutputPath(ManifestWriter.BundleName);
        var state = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes) ? BundleState.UpToDate
            : build ? BundleState.Built : BundleState.Stale;
        if (state == BundleState.Built) WriteAtomically(path, bytes);
        var result = new BundleResult(ManifestWriter.BundleName, state, 1, bytes.Length);
        report?.Invoke($"[manifest] {result.Name}: {Describe(result)}");
        return result;
    }

    private static void AddEntry(ZipArchive archive, string name, byte[] content)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedEntryTime;
        using var stream = entry.Open();
        stream.Write(content);
    }

    private static byte[] ReadInput(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundlerException($"Cannot read input '{file}': {e.Message}", e);
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundlerException($"Cannot write bundle '{path}': {e.Message}", e);
        }
    }

    private string DefinitionDigest(BundleDefinition bundle)
    {
        var text = $"{BundleFormat.Version}|{WritePrefix}|{JsonSerializer.Serialize(bundle)}";
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static bool SameContent(StampedFile a, StampedFile b) => a.Path == b.Path && a.Size == b.Size && a.Sha256 == b.Sha256;

    /// <summary>Size, time and hash of a file; the hash is reused from the earlier record when size and time match.</summary>
    private static StampedFile StampFile(string file, string path, StampedFile? earlier)
    {
        var info = new FileInfo(file);
        if (!info.Exists)
            return new StampedFile(path, -1, 0, "");
        var size = info.Length;
        var mtime = info.LastWriteTimeUtc.Ticks;
        if (earlier is not null && earlier.Size == size && earlier.MTimeTicks == mtime)
            return earlier;
        using var stream = info.OpenRead();
        return new StampedFile(path, size, mtime, Convert.ToHexString(SHA256.HashData(stream)));
    }
}
