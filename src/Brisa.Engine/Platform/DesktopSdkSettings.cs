using System.Text.Json;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;

namespace Brisa.Engine.Platform;

/// <summary>
/// What the desktop SDK is configured with, read once from its settings file (a JSON object): "props" (SDK
/// properties, strings or integers, keyed by the names the scripts pass), "features" and "platforms" (the names that
/// answer true), and "account" ("uid", "name") for the local account. A missing file is an SDK with nothing
/// configured; an unreadable one is logged and treated the same. Values set by the scripts are kept in memory only,
/// so keys and secrets live in the file and nowhere else.
/// </summary>
internal sealed class DesktopSdkSettings(string file)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, JsonValue> _props = new(StringComparer.Ordinal);
    private readonly HashSet<string> _features = new(StringComparer.Ordinal);
    private readonly HashSet<string> _platforms = new(StringComparer.Ordinal);
    private string? _accountUid, _accountName;
    private bool _loaded;

    /// <summary>The settings file.</summary>
    public string File { get; } = file;

    /// <summary>The local account's uid from the file, or null.</summary>
    public string? AccountUid { get { Load(); return _accountUid; } }

    /// <summary>The local account's name from the file, or null.</summary>
    public string? AccountName { get { Load(); return _accountName; } }

    /// <summary>A property as text: a string as it is, an integer in decimal, else null.</summary>
    public string? GetString(string key)
    {
        Load();
        lock (_lock)
        {
            if (!_props.TryGetValue(key, out var value)) return null;
            if (value.TryGetValue(out string? s)) return s;
            return value.TryGetValue(out long n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        }
    }

    /// <summary>A property as an int, or null when it is missing or no int.</summary>
    public int? GetInt(string key)
    {
        Load();
        lock (_lock)
            return _props.TryGetValue(key, out var value) && value.TryGetValue(out int n) ? n : null;
    }

    public void SetString(string key, string? value)
    {
        Load();
        lock (_lock)
        {
            if (value is null) _props.Remove(key);
            else _props[key] = JsonValue.Create(value);
        }
    }

    public void SetInt(string key, int value)
    {
        Load();
        lock (_lock) _props[key] = JsonValue.Create(value);
    }

    public void Remove(string key)
    {
        Load();
        lock (_lock) _props.Remove(key);
    }

    public bool HasFeature(string feature)
    {
        Load();
        lock (_lock) return _features.Contains(feature);
    }

    public bool HasPlatform(string platform)
    {
        Load();
        lock (_lock) return _platforms.Contains(platform);
    }

    private void Load()
    {
        lock (_lock)
        {
            if (_loaded) return;
            _loaded = true;
            if (!System.IO.File.Exists(File)) return;
            try
            {
                Read(JsonNode.Parse(System.IO.File.ReadAllBytes(File)) as JsonObject
                    ?? throw new JsonException("the file holds no JSON object"));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _props.Clear();
                _features.Clear();
                _platforms.Clear();
                _accountUid = _accountName = null;
                Log.Warning($"The desktop SDK's settings '{File}' cannot be read, nothing is configured: {e.Message}");
            }
        }
    }

    private void Read(JsonObject root)
    {
        if (root["props"] is JsonObject props)
            foreach (var (key, node) in props)
            {
                if (node is JsonValue v && (v.GetValueKind() is JsonValueKind.String || v.TryGetValue(out long _))) _props[key] = v;
                else throw new JsonException($"props.{key} is neither a string nor an integer");
            }
        ReadNames(root, "features", _features);
        ReadNames(root, "platforms", _platforms);
        if (root["account"] is JsonObject account)
        {
            _accountUid = account["uid"]?.GetValue<string>();
            _accountName = account["name"]?.GetValue<string>();
        }
    }

    private static void ReadNames(JsonObject root, string member, HashSet<string> into)
    {
        if (root[member] is null) return;
        if (root[member] is not JsonArray names) throw new JsonException($"{member} is not an array of names");
        foreach (var name in names) into.Add(name?.GetValue<string>() ?? throw new JsonException($"{member} holds a null"));
    }
}
