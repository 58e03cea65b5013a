namespace Brisa.Lua.Modules;

/// <summary>Directory object of <c>lfs.dir</c>: yields ".", ".." and then each entry name.</summary>
public sealed class LfsDirectory
{
    readonly IEnumerator<string> entries;
    bool closed;

    internal LfsDirectory(string path) => entries = Names(path).GetEnumerator();

    static IEnumerable<string> Names(string path)
    {
        yield return ".";
        yield return "..";
        foreach (var e in Directory.EnumerateFileSystemEntries(path)) yield return Path.GetFileName(e);
    }

    /// <summary>The next entry name, or null at the end.</summary>
#pragma warning disable IDE1006 // Lua-facing names follow the library's lower case
    public string? next()
    {
        if (closed) throw new InvalidOperationException("calling 'next' on bad self (closed directory)");
        if (entries.MoveNext()) return entries.Current;
        close();
        return null;
    }

    /// <summary>Stops the walk.</summary>
    public void close()
    {
        closed = true;
        entries.Dispose();
    }
#pragma warning restore IDE1006
}
