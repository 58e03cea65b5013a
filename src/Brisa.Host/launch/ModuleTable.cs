using System.Globalization;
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

    /// <summary>The folders tried for a module, relative to the scripts folder: the top level ("") first.</summary>
    public static IEnumerable<string> Folders(IReadOnlyList<string> searchFolders) => searchFolders.Select(d => d + "/").Prepend("");

    /// <summary>The keys tried for <paramref name="moduleName"/>, in order.</summary>
    public static IEnumerable<string> Candidates(string prefix, IReadOnlyList<string> searchFolders, string moduleName) =>
        Folders(searchFolders).Select(d => (prefix + d + RelativePath(moduleName) + ".lua.bytes").ToLowerInvariant());

    /// <summary>
    /// The first hit, named for errors as the content file it was built from: "@" + <paramref name="sourceFolder"/>
    /// + the path tried + ".lua" (the bundle keeps lower-case keys, so the spelling is the one require used); or null.
    /// </summary>
    public static ModuleScript? Locate(IReadOnlyDictionary<string, byte[]> table, string prefix, IReadOnlyList<string> searchFolders, string moduleName, string sourceFolder)
    {
        string rel = RelativePath(moduleName);
        foreach (var d in Folders(searchFolders))
            if (table.TryGetValue((prefix + d + rel + ".lua.bytes").ToLowerInvariant(), out var bytes))
                return new ModuleScript(bytes, $"@{sourceFolder}/{d}{rel}.lua");
        return null;
    }

    /// <summary>As <see cref="Locate"/>, logging "{0} not found" with the relative path on a miss.</summary>
    public static ModuleScript? Find(IReadOnlyDictionary<string, byte[]> table, string prefix, IReadOnlyList<string> searchFolders, string moduleName, string sourceFolder)
    {
        var script = Locate(table, prefix, searchFolders, moduleName, sourceFolder);
        if (script is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} not found", RelativePath(moduleName)));
        return script;
    }

    /// <summary>The lines require's "not found" message shows for a module missing from the bundle <paramref name="bundle"/>.</summary>
    public static IEnumerable<string> Misses(string bundle, string prefix, IReadOnlyList<string> searchFolders, string moduleName) =>
        Candidates(prefix, searchFolders, moduleName).Select(key => $"no asset '{key}' in {bundle}");
}

/// <summary>A module's script and the chunk name it runs under.</summary>
internal sealed record ModuleScript(byte[] Bytes, string ChunkName);
