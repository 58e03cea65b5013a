using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisa.Bundling;

/// <summary>
/// One source of a bundle: files under <see cref="From"/> (relative to the content folder) matching
/// <see cref="Include"/>, stored as "<see cref="To"/>/relative path<see cref="Suffix"/>" in lower case.
/// </summary>
public sealed record BundleSource
{
    [JsonPropertyName("from")] public string From { get; init; } = "";
    [JsonPropertyName("include")] public IReadOnlyList<string> Include { get; init; } = ["**"];
    [JsonPropertyName("to")] public string? To { get; init; }
    [JsonPropertyName("suffix")] public string Suffix { get; init; } = "";
    [JsonPropertyName("type")] public string Type { get; init; } = Brisa.Engine.Assets.AssetTypes.Text;
    /// <summary>
    /// Eight ASCII characters: each text asset of this source is stored DES-encrypted (see <see cref="DesTextCipher"/>)
    /// for scripts that decrypt it with the same key. Obfuscation only: the key travels with the scripts.
    /// </summary>
    [JsonPropertyName("desKey")] public string? DesKey { get; init; }
}

/// <summary>One bundle to build: its file name (relative to the output folder), sources, dependencies and atlas flag.</summary>
public sealed record BundleDefinition
{
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("sources")] public IReadOnlyList<BundleSource> Sources { get; init; } = [];
    [JsonPropertyName("dependencies")] public IReadOnlyList<string> Dependencies { get; init; } = [];
    [JsonPropertyName("atlas")] public bool Atlas { get; init; }
    /// <summary>Per asset (short name or path), the sprite atlases it needs; written to the dependency manifest.</summary>
    [JsonPropertyName("assetDepsAtlas")] public IReadOnlyDictionary<string, string[]> AssetDepsAtlas { get; init; } = new Dictionary<string, string[]>();
    /// <summary>Free text carried into the manifest entry.</summary>
    [JsonPropertyName("extInfo")] public string ExtInfo { get; init; } = "";
}

/// <summary>The bundle description file (content/bundles.json): the list of bundles to build.</summary>
public sealed record BundleDescription
{
    /// <summary>The description's file name inside the content folder.</summary>
    public const string FileName = "bundles.json";

    [JsonPropertyName("bundles")] public IReadOnlyList<BundleDefinition> Bundles { get; init; } = [];

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// The description of a content folder without a description file: its game scripts ("game/") into "lua.ab"
    /// and its framework scripts ("framework/"), when it has them, into "lua_brisa.ab", stored as content/bundles.json stores them.
    /// </summary>
    public static BundleDescription ScriptsOf(string contentFolder)
    {
        BundleDefinition Scripts(string name, string from, string to) => new()
        {
            Name = name,
            Sources = [new BundleSource { From = from, Include = ["**/*.lua"], Type = "TextAsset", To = to, Suffix = ".bytes" }],
        };
        return new BundleDescription
        {
            Bundles = [.. new[] { Scripts("lua.ab", "game", "assets/lua"), Scripts("lua_brisa.ab", "framework", "assets/lua_brisa") }
                .Where(b => Directory.Exists(Path.Combine(contentFolder, b.Sources[0].From)))],
        };
    }

    /// <summary>Reads and validates a description file.</summary>
    public static BundleDescription Load(string path)
    {
        byte[] json;
        try
        {
            json = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundlerException($"Cannot read the bundle description '{path}': {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <summary>Parses and validates description text (UTF-8, with or without a byte-order mark); <paramref name="source"/> names it in errors.</summary>
    public static BundleDescription Parse(ReadOnlySpan<byte> utf8, string source)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        BundleDescription? description;
        try
        {
            description = JsonSerializer.Deserialize<BundleDescription>(utf8, ReadOptions);
        }
        catch (JsonException e)
        {
            // Text that is not UTF-8 says so only in the inner error.
            var cause = e.InnerException is InvalidOperationException inner ? $" ({inner.Message})" : "";
            throw new BundlerException($"Bundle description '{source}' is not valid: {e.Message}{cause}", e);
        }
        if (description is null)
            throw new BundlerException($"Bundle description '{source}' is empty");
        CheckNoNullItems(description, source);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in description.Bundles)
        {
            CheckRelative(bundle.Name, $"bundle name in '{source}'");
            if (!bundle.Name.EndsWith(".ab", StringComparison.Ordinal) || bundle.Name.Any(char.IsUpper))
                throw new BundlerException($"Bundle name '{bundle.Name}' in '{source}' must be lower case and end in .ab");
            if (bundle.Name == ManifestWriter.BundleName)
                throw new BundlerException($"Bundle name '{bundle.Name}' in '{source}' is reserved for the dependency manifest");
            if (!names.Add(bundle.Name))
                throw new BundlerException($"Bundle '{bundle.Name}' is described twice in '{source}'");
            if (bundle.Sources.Count == 0)
                throw new BundlerException($"Bundle '{bundle.Name}' in '{source}' has no sources");
            foreach (var src in bundle.Sources)
            {
                CheckRelative(src.From, $"source folder of bundle '{bundle.Name}'");
                if (src.DesKey is { } key)
                    DesTextCipher.CheckSource(key, src.Type, $"source '{src.From}' of bundle '{bundle.Name}' in '{source}'");
            }
        }
        foreach (var bundle in description.Bundles)
        {
            foreach (var dependency in bundle.Dependencies)
            {
                if (!names.Contains(dependency))
                    throw new BundlerException($"Bundle '{bundle.Name}' depends on '{dependency}', which '{source}' does not describe");
            }
        }
        return description;
    }

    /// <summary>The reader refuses null members but not null list items; those are refused here, by their path.</summary>
    private static void CheckNoNullItems(BundleDescription description, string source)
    {
        void Check<T>(IEnumerable<T?> items, string path)
        {
            int i = 0;
            foreach (var item in items)
            {
                if (item is null) throw new BundlerException($"Bundle description '{source}' is not valid: {path}[{i}] is null");
                i++;
            }
        }
        Check(description.Bundles, "$.bundles");
        for (int b = 0; b < description.Bundles.Count; b++)
        {
            var bundle = description.Bundles[b];
            Check(bundle.Sources, $"$.bundles[{b}].sources");
            Check(bundle.Dependencies, $"$.bundles[{b}].dependencies");
            for (int s = 0; s < bundle.Sources.Count; s++) Check(bundle.Sources[s].Include, $"$.bundles[{b}].sources[{s}].include");
            foreach (var (asset, atlases) in bundle.AssetDepsAtlas)
                Check(atlases ?? [], $"$.bundles[{b}].assetDepsAtlas['{asset}']");
        }
    }

    private static void CheckRelative(string path, string what)
    {
        var parts = path.Replace('\\', '/').Split('/');
        if (path.Length == 0 || Path.IsPathRooted(path) || parts.Contains(".."))
            throw new BundlerException($"The {what} '{path}' must be a relative path inside its folder");
    }
}
