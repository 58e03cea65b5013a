/*
 * Holds each setting as text in one dictionary, which the typed getters and setters convert to and
 * from. The constructor loads the file once, so reads never touch the disk. Setters and deletions
 * change memory only and raise a dirty flag, and nothing reaches the file until Save runs.
 */
using System.Globalization;
using System.Text.Json;
using Brisa.Engine.Logging;
using Brisa.Files;

namespace Brisa.Engine.Settings;

/// <summary>
/// Key/value settings that survive restarts. Kept in memory and written to a JSON file by <see cref="Save"/>
/// (the engine saves on quit). A damaged file is set aside as "*.bad" and the settings start empty.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    internal StoredSettings(string file)
    {
        FilePath = file;
        Load();
    }

    /// <summary>The file the settings are stored in.</summary>
    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as empty text, so the key exists afterwards and HasKey returns true.
        _values[key] = value ?? "";
        _dirty = true;
    }

    /// <summary>
    /// Falls back to the default when the key is missing or its text is no int: "1.5" written by
    /// SetFloat gives defaultValue here, while "3" written by SetInt also reads as a float.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>
    /// Invariant culture keeps 0.5 as "0.5" on systems with a decimal comma, so the file reads the
    /// same everywhere.
    /// </summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    /// <summary>Writes the settings to <see cref="FilePath"/> if they changed (atomically, through <see cref="AtomicFile"/>).</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values));
            // Cleared only after the write succeeds, so a failed save is tried again by the next
            // call.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings could not be written to '{FilePath}': {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
            if (values is null) return;
            foreach (var (k, v) in values) _values[k] = v ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = FilePath + ".bad";
            Log.Error($"Stored settings in '{FilePath}' could not be read ({e.Message}); kept as '{aside}', starting empty.");
            // Moving the file keeps its content from being overwritten by the next Save; an
            // earlier ".bad" file is replaced.
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            _values.Clear();
        }
    }
}
