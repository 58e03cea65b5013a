using System.Text.Json;
using System.Text.Json.Serialization;
using Brisa.Files;

namespace Brisa.Bundling;

/// <summary>What one input file looked like when a bundle was built.</summary>
public sealed record StampedFile(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("mtime")] long MTimeTicks,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>
/// The record kept beside a built bundle: a digest of its definition, its inputs, and the output's size,
/// time and hash. A bundle is up to date when all of them still hold. An input is hashed again only when its
/// size or time moved; the output every time, since damage to it keeps both.
/// </summary>
public sealed record BuildStamp(
    [property: JsonPropertyName("definition")] string DefinitionDigest,
    [property: JsonPropertyName("inputs")] IReadOnlyList<StampedFile> Inputs,
    [property: JsonPropertyName("output")] StampedFile Output)
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true };

    /// <summary>Reads a stamp; null when absent, unreadable or incomplete (the bundle then counts as stale).</summary>
    public static BuildStamp? TryRead(string path)
    {
        try
        {
            var stamp = File.Exists(path) ? JsonSerializer.Deserialize<BuildStamp>(File.ReadAllBytes(path), ReadOptions) : null;
            return stamp is null || stamp.Inputs.Contains(null!) ? null : stamp;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the stamp, creating its folder.</summary>
    public void Write(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WriteOptions));
    }
}
