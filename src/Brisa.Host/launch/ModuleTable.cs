using Brisa.Engine.Logging;

namespace Brisa.Host.Launch;

/// <summary>
/// Finds a module's script for <c>require</c> in a table of lower-case asset paths: the dotted name becomes a
/// path under <c>prefix</c>, tried at the top level first and then under each search folder in order.
/// </summary>
internal static class ModuleTable
{
    /// <summary>The dot-to-slash form of a module name.</summary>
    public static string RelativePath(string moduleName) => moduleName.Replace('.', '/');

    /// <summary>The keys tried for <paramref name="moduleName"/>, in order.</summary>
    public static IEnumerable<string> Candidates(string prefix, IReadOnlyList<string> searchFolders, string moduleName)
    {
        string rel = RelativePath(moduleName);
        yield return (prefix + rel + ".lua.bytes").ToLowerInvariant();
        foreach (var d in searchFolders)
            yield return (prefix + d + "/" + rel + ".lua.bytes").ToLowerInvariant();
    }

    /// <summary>The first hit, or null after logging "{0} not found" with the relative path.</summary>
    public static byte[]? Find(IReadOnlyDictionary<string, byte[]> table, string prefix, IReadOnlyList<string> searchFolders, string moduleName)
    {
        foreach (var key in Candidates(prefix, searchFolders, moduleName))
            if (table.TryGetValue(key, out var bytes)) return bytes;
        Log.Error(string.Format("{0} not found", RelativePath(moduleName)));
        return null;
    }
}
