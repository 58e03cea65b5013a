namespace Brisa.Engine.Http;

/// <summary>Maps local URLs to files: "file://" URLs, and "jar:file://…!/assets/…" URLs into the packaged folder.</summary>
public static class LocalUrls
{
    private const string FileScheme = "file://";
    private const string JarScheme = "jar:file://";
    private const string JarAssets = "!/assets/";

    /// <summary>The folder that "jar:file://…!/assets/" URLs resolve into (the packaged assets of the application).</summary>
    public static string? PackagedFolder { get; set; }

    /// <summary>The file a local URL names, or null for a network URL; throws <see cref="ArgumentException"/> for a malformed local URL.</summary>
    public static string? ToPath(string url, string? packagedFolder)
    {
        if (url.StartsWith(JarScheme, StringComparison.OrdinalIgnoreCase))
            return JarPath(url, packagedFolder);
        if (!url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            throw new ArgumentException($"Malformed file URL '{url}'");
        if (uri.IsUnc)
            throw new ArgumentException($"File URL '{url}' names a remote host; only local files are read");
        return uri.LocalPath;
    }

    private static string JarPath(string url, string? packagedFolder)
    {
        var marker = url.IndexOf(JarAssets, StringComparison.Ordinal);
        if (marker < 0)
            throw new ArgumentException($"URL '{url}' does not name a packaged asset ('{JarAssets}' missing)");
        if (string.IsNullOrEmpty(packagedFolder))
            throw new ArgumentException($"URL '{url}' names a packaged asset but no packaged folder is set");
        var relative = Uri.UnescapeDataString(url[(marker + JarAssets.Length)..]);
        var root = Path.GetFullPath(packagedFolder);
        var path = Path.GetFullPath(Path.Combine(root, relative));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"URL '{url}' points outside the packaged folder");
        return path;
    }
}
