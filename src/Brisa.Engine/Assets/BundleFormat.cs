using System.Text;

namespace Brisa.Engine.Assets;

/// <summary>Fixed facts of the bundle file layout: a prefix, then a ZIP archive with an index entry.</summary>
public static class BundleFormat
{
    /// <summary>Length of the prefix that precedes the archive; loaders open bundle files at this offset.</summary>
    public const int PrefixLength = 8;

    /// <summary>Version written into the prefix and the index.</summary>
    public const int Version = 1;

    /// <summary>Name of the archive entry that holds the index; never a valid asset name.</summary>
    public const string IndexEntryName = "__index__.json";

    /// <summary>The prefix the bundler writes: "BRSB", the version as a little-endian uint16, two zero bytes. Loaders skip it unread.</summary>
    public static byte[] Prefix()
    {
        var prefix = new byte[PrefixLength];
        Encoding.ASCII.GetBytes("BRSB").CopyTo(prefix, 0);
        prefix[4] = Version & 0xFF;
        prefix[5] = (Version >> 8) & 0xFF;
        return prefix;
    }

    /// <summary>Normalises an asset or bundle name: forward slashes, lower case.</summary>
    public static string NormalizeName(string name) => name.Replace('\\', '/').ToLowerInvariant();

    /// <summary>The short name of an asset path: its file name without the last extension ("assets/ui/ui#common.prefab" → "ui#common").</summary>
    public static string ShortName(string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        var file = slash < 0 ? assetPath : assetPath[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
