using System.IO.Compression;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>
/// An open bundle: a ZIP archive with an index of assets. Assets are found by full lower-case path
/// or by short name (file name without extension), case-insensitively. Every entry is checked as it is
/// read: its recorded sizes against the archive and its bytes against its CRC-32, so a damaged bundle
/// is reported, never served. Safe to use from any thread.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>Type name that marks an index entry as a scene.</summary>
    public const string SceneType = "Scene";

    private readonly object _gate = new();
    private readonly ZipArchive _archive;
    private readonly long _archiveLength;
    private readonly BundleIndex _index;
    private readonly string _openKey;
    private OpenBundles? _openIn;
    private readonly Dictionary<string, BundleAssetInfo> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleAssetInfo> _byShortName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    private bool _unloaded;

    private AssetBundle(ZipArchive archive, long archiveLength, BundleIndex index)
    {
        _archive = archive;
        _archiveLength = archiveLength;
        _index = index;
        _openKey = index.Bundle;
        Name = index.Bundle;
        foreach (var asset in index.Assets)
        {
            _byPath[asset.Name] = asset;
            _byShortName.TryAdd(BundleFormat.ShortName(asset.Name), asset);
        }
    }

    /// <summary>Names of the bundles this one depends on, as written in its index.</summary>
    public IReadOnlyList<string> Dependencies => _index.Dependencies;

    /// <summary>Whether the bundle was built as a sprite atlas.</summary>
    public bool IsAtlas => _index.Atlas;

    // ---- opening ----

    /// <summary>Opens a bundle file whose archive starts at <paramref name="offset"/>; null (and an error log) on failure. <paramref name="crc"/> is not used: every entry carries its own.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0) =>
        OrLog(() => OpenFile(path, (long)offset, _ => { }));

    /// <summary>Opens a bundle file on a worker thread.</summary>
    public static BundleRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0) =>
        new(progress => OpenFile(path, (long)offset, progress));

    /// <summary>Opens a bundle held in memory (archive from <paramref name="offset"/>); null (and an error log) on failure.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0, long offset = 0) =>
        OrLog(() => OpenMemory(data, offset, _ => { }));

    /// <summary>Opens a bundle held in memory on a worker thread.</summary>
    public static BundleRequest LoadFromMemoryAsync(byte[] data, uint crc = 0, long offset = 0) =>
        new(progress => OpenMemory(data, offset, progress));

    /// <summary>Opens a bundle file; throws <see cref="BundleException"/> on any fault.</summary>
    public static AssetBundle OpenFile(string path, long offset, Action<float> progress)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new BundleException($"Bundle file '{path}' cannot be opened: {e.Message}", e);
        }
        return Open(file, offset, path, progress);
    }

    /// <summary>Opens a bundle from bytes; throws <see cref="BundleException"/> on any fault.</summary>
    public static AssetBundle OpenMemory(byte[] data, long offset, Action<float> progress) =>
        Open(new MemoryStream(data, writable: false), offset, $"<memory, {data.Length} bytes>", progress);

    private static AssetBundle? OrLog(Func<AssetBundle> open)
    {
        try
        {
            return open();
        }
        catch (BundleException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static AssetBundle Open(Stream stream, long offset, string source, Action<float> progress)
    {
        try
        {
            var (archive, length) = OpenArchive(stream, offset, source);
            progress(0.2f);
            var index = ReadIndex(archive, length, source);
            progress(0.4f);
            for (var i = 0; i < index.Assets.Count; i++)
            {
                if (archive.GetEntry(index.Assets[i].Name) is null)
                    throw new BundleException($"Bundle '{source}': index names '{index.Assets[i].Name}', which the archive lacks");
                progress(0.4f + 0.5f * (i + 1) / index.Assets.Count);
            }
            // Names are unique in the index and each is present, so a count that differs means entries the index does not know.
            if (archive.Entries.Count != index.Assets.Count + 1)
                throw new BundleException($"Bundle '{source}': the archive holds {archive.Entries.Count} entries but the index accounts for {index.Assets.Count + 1} (itself and its assets)");
            var bundle = new AssetBundle(archive, length, index);
            Register(bundle, source);
            return bundle;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static (ZipArchive Archive, long Length) OpenArchive(Stream stream, long offset, string source)
    {
        if (offset < 0 || offset > stream.Length)
            throw new BundleException($"Bundle '{source}': offset {offset} is outside the file of {stream.Length} bytes");
        Span<byte> magic = stackalloc byte[4];
        stream.Position = offset;
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4 || magic[0] != 'P' || magic[1] != 'K')
            throw new BundleException($"Bundle '{source}': no archive at offset {offset} (wrong offset, or not a bundle)");
        var window = new WindowStream(stream, offset);
        try
        {
            var archive = new ZipArchive(window, ZipArchiveMode.Read, leaveOpen: false);
            // The directory is read here, so that a damaged one is reported as such and not by whichever lookup comes first.
            _ = archive.Entries.Count;
            return (archive, window.Length);
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new BundleException($"Bundle '{source}': archive is truncated or corrupt ({e.Message})", e);
        }
    }

    /// <summary>What the archive reader throws for damaged data: its own errors, and reads past the end or before the start.</summary>
    private static bool IsDamage(Exception e) => e is InvalidDataException or IOException;

    private static BundleIndex ReadIndex(ZipArchive archive, long archiveLength, string source)
    {
        var entry = archive.GetEntry(BundleFormat.IndexEntryName)
            ?? throw new BundleException($"Bundle '{source}': the index entry '{BundleFormat.IndexEntryName}' is missing");
        return BundleIndex.Parse(ReadEntry(entry, archiveLength, source), source);
    }

    // Deflate cannot expand data by more than about 1032 to 1, so a size the stored bytes cannot hold is refused before anything is allocated.
    private const long MaxInflateRatio = 1032;

    /// <summary>The entry's bytes, checked against its recorded sizes and CRC-32 as they are read.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long archiveLength, string source)
    {
        try
        {
            if (entry.CompressedLength > archiveLength)
                throw new InvalidDataException($"it records {entry.CompressedLength} stored bytes in an archive of {archiveLength}");
            if (entry.Length > entry.CompressedLength * MaxInflateRatio || entry.Length > Array.MaxLength)
                throw new InvalidDataException($"it claims {entry.Length} bytes, more than its {entry.CompressedLength} stored bytes can hold");
            using var input = entry.Open();
            var bytes = new byte[entry.Length];
            input.ReadExactly(bytes);
            if (input.ReadByte() != -1)
                throw new InvalidDataException("it is longer than its recorded size");
            var crc = Crc32.Compute(bytes);
            if (crc != entry.Crc32)
                throw new InvalidDataException($"its bytes give CRC-32 {crc:X8}, the archive records {entry.Crc32:X8}");
            return bytes;
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new BundleException($"Bundle '{source}': entry '{entry.FullName}' is corrupt ({e.Message})", e);
        }
    }

    private static void Register(AssetBundle bundle, string source)
    {
        var open = GameEngine.Current.Bundles;
        if (!open.TryAdd(bundle._openKey, bundle))
        {
            bundle._archive.Dispose();
            throw new BundleException($"Bundle '{source}' can't be opened because another bundle named '{bundle._openKey}' is already open");
        }
        bundle._openIn = open;
    }

    /// <summary>Every bundle currently open in the current engine.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => GameEngine.CurrentOrNull?.Bundles.All ?? [];

    // ---- names ----

    /// <summary>Every asset path, in index order.</summary>
    public string[] GetAllAssetNames() => [.. _index.Assets.Select(a => a.Name)];

    /// <summary>Paths of the scenes the bundle holds, in index order.</summary>
    public string[] GetAllScenePaths() => [.. _index.Assets.Where(a => a.Type == SceneType).Select(a => a.Name)];

    /// <summary>Whether an asset of that full path or short name exists.</summary>
    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The index entry for a full path or short name, or null.</summary>
    public BundleAssetInfo? Find(string name)
    {
        var path = BundleFormat.NormalizeName(name);
        return _byPath.TryGetValue(path, out var asset) || _byShortName.TryGetValue(name, out asset) ? asset : null;
    }

    // ---- loading ----

    /// <summary>Loads one asset by full path or short name; null when absent, of another type, or unreadable (logged).</summary>
    public EngineObject? LoadAsset(string name, Type? type = null)
    {
        var asset = Find(name);
        return asset is not null && Fits(asset, type) ? Load(asset) : null;
    }

    /// <summary>Loads one asset of type <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads every asset (of a type, when given) in index order.</summary>
    public EngineObject[] LoadAllAssets(Type? type = null) => LoadAll(type, _ => { });

    /// <summary>Loads one asset on a worker thread.</summary>
    public AssetRequest LoadAssetAsync(string name, Type? type = null) =>
        new(_ => LoadAsset(name, type) is { } asset ? [asset] : []);

    /// <summary>Loads every asset (of a type, when given) on a worker thread.</summary>
    public AssetRequest LoadAllAssetsAsync(Type? type = null) => new(progress => LoadAll(type, progress));

    /// <summary>The stored bytes of an asset, undecoded; null when absent or unreadable (logged).</summary>
    public byte[]? LoadAssetBytes(string name)
    {
        var asset = Find(name);
        return asset is null ? null : ReadBytes(asset);
    }

    /// <summary>The stored bytes of an asset, undecoded; throws <see cref="BundleException"/> when it is absent, the bundle unloaded or the entry corrupt.</summary>
    public byte[] ReadAssetBytes(string name) =>
        Read(Find(name) ?? throw new BundleException($"Bundle '{Name}' holds no asset '{name}'"));

    private EngineObject[] LoadAll(Type? type, Action<float> progress)
    {
        var matching = _index.Assets.Where(a => Fits(a, type)).ToList();
        var result = new List<EngineObject>(matching.Count);
        for (var i = 0; i < matching.Count; i++)
        {
            if (Load(matching[i]) is { } loaded)
                result.Add(loaded);
            progress((i + 1f) / matching.Count);
        }
        return [.. result];
    }

    private static bool Fits(BundleAssetInfo asset, Type? type) =>
        type is null || (AssetTypes.TryGet(asset.Type, out var known) && type.IsAssignableFrom(known.ObjectType));

    private EngineObject? Load(BundleAssetInfo asset)
    {
        lock (_gate)
        {
            if (_loaded.TryGetValue(asset.Name, out var cached))
                return cached;
        }
        if (!AssetTypes.TryGet(asset.Type, out var type))
        {
            Log.Error($"Bundle '{Name}': asset '{asset.Name}' has type '{asset.Type}', which no decoder handles");
            return null;
        }
        var bytes = ReadBytes(asset);
        if (bytes is null)
            return null;
        EngineObject decoded;
        try
        {
            decoded = type.Decode(BundleFormat.ShortName(asset.Name), bytes);
        }
        catch (Exception e)
        {
            Log.Error($"Bundle '{Name}': asset '{asset.Name}' of type '{asset.Type}' cannot be decoded: {e.Message}");
            return null;
        }
        lock (_gate)
        {
            if (_unloaded)
                return null;
            return _loaded.TryAdd(asset.Name, decoded) ? decoded : _loaded[asset.Name];
        }
    }

    private byte[]? ReadBytes(BundleAssetInfo asset)
    {
        try
        {
            return Read(asset);
        }
        catch (BundleException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private byte[] Read(BundleAssetInfo asset)
    {
        lock (_gate)
        {
            if (_unloaded)
                throw new BundleException($"Bundle '{Name}' is unloaded; cannot load '{asset.Name}'");
            return ReadEntry(_archive.GetEntry(asset.Name)!, _archiveLength, Name);
        }
    }

    // ---- unloading ----

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (_gate)
        {
            if (_unloaded)
                return;
            _unloaded = true;
            _archive.Dispose();
            if (unloadAllLoadedObjects)
            {
                foreach (var asset in _loaded.Values)
                    asset.IsDestroyed = true;
            }
            _loaded.Clear();
        }
        _openIn?.Remove(_openKey);
        IsDestroyed = true;
    }

    /// <summary>Destroying a bundle object closes it and keeps the assets already loaded from it.</summary>
    private protected override void RequestDestroy() => Unload(false);
}
