namespace Brisa.Bundling;

/// <summary>
/// The files of a content folder as the bundler may read them. Links are followed while they stay inside the
/// content folder; a link that resolves outside it, or to a folder that holds it, fails the build naming the
/// link and where it leads. Links to files are judged only when a source includes them; links to folders always,
/// since their files are listed through them.
/// </summary>
internal sealed class ContentTree
{
    // As many links as Linux follows on the way to one file before it gives up.
    private const int MaxLinks = 40;

    private static readonly EnumerationOptions OneLevel = new() { AttributesToSkip = 0, IgnoreInaccessible = false, RecurseSubdirectories = false };

    private readonly string _root;

    public ContentTree(string contentFolder)
    {
        _root = Guarded(contentFolder, () => RealPath(contentFolder));
    }

    /// <summary>
    /// The files under <paramref name="folder"/> (a folder of the content folder) whose path relative to it, in
    /// forward slashes, <paramref name="include"/> accepts.
    /// </summary>
    public List<(string File, string Relative)> Files(string bundle, string folder, Func<string, bool> include) => Guarded(folder, () =>
    {
        var found = new List<(string, string)>();
        Walk(bundle, folder, "", [Inside(bundle, folder)], include, found);
        return found;
    });

    /// <summary>Adds the included files below <paramref name="folder"/>; <paramref name="open"/> holds the real paths of the folders from the source folder down to it.</summary>
    private void Walk(string bundle, string folder, string relative, List<string> open, Func<string, bool> include, List<(string, string)> found)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", OneLevel))
        {
            var path = relative.Length == 0 ? entry.Name : $"{relative}/{entry.Name}";
            bool isLink = entry.LinkTarget is not null;
            if (!Directory.Exists(entry.FullName))
            {
                if (!include(path)) continue;
                if (isLink) Inside(bundle, entry.FullName);
                found.Add((entry.FullName, path));
                continue;
            }
            var real = isLink ? Inside(bundle, entry.FullName) : Path.Join(open[^1], entry.Name);
            if (open.Contains(real))
                throw new BundlerException($"Bundle '{bundle}': '{entry.FullName}' links to '{real}', a folder that holds it");
            Walk(bundle, entry.FullName, path, [.. open, real], include, found);
        }
    }

    /// <summary>The real path of <paramref name="path"/>; throws unless it lies in the content folder.</summary>
    private string Inside(string bundle, string path)
    {
        var real = RealPath(path);
        if (real != _root && !real.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new BundlerException($"Bundle '{bundle}': '{path}' links to '{real}', outside the content folder '{_root}'");
        return real;
    }

    /// <summary>The path with every link along it resolved one part at a time, as the file system follows them ("a/link/.." is the link's parent, not "a").</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var resolved = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(Enumerable.Reverse(Parts(full[resolved.Length..])));
        int links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }
            var next = Path.Join(resolved, part);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                resolved = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"more than {MaxLinks} links lead on from '{next}'");
            // A relative target is read from the link's own folder, which is where resolution stands.
            var targetRoot = Path.GetPathRoot(target) ?? "";
            if (targetRoot.Length > 0) resolved = targetRoot;
            foreach (var p in Enumerable.Reverse(Parts(target[targetRoot.Length..]))) pending.Push(p);
        }
        return resolved;
    }

    private static string[] Parts(string path) => path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    private static T Guarded<T>(string path, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundlerException($"Cannot read the content folder at '{path}': {e.Message}", e);
        }
    }
}
