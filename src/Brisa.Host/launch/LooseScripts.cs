using System.Globalization;
using Brisa.Engine.Logging;

namespace Brisa.Host.Launch;

/// <summary>
/// Loose scripts, the development mode: modules read from the ".lua" files of a content folder on every <c>require</c>, so an
/// edited script is picked up by the next environment without rebuilding bundles. Same search order as the bundles.
/// </summary>
public static class LooseScripts
{
    /// <summary>The content folder holding "game/" and "framework/", or null to read the script bundles.</summary>
    public static string? ContentFolder { get => HostState.Current.LooseScriptsFolder; set => HostState.Current.LooseScriptsFolder = value; }

    /// <summary>
    /// The file of <paramref name="moduleName"/> under <paramref name="sourceFolder"/> of the content folder (or of
    /// the working folder without one), named "@" + the path relative to the content folder; or null.
    /// </summary>
    internal static ModuleScript? Locate(string sourceFolder, IReadOnlyList<string> searchFolders, string moduleName)
    {
        string rel = ModuleTable.RelativePath(moduleName);
        // Module names come from scripts; keep them inside the scripts folder.
        if (rel.Split('/').Contains("..")) return null;
        foreach (var d in ModuleTable.Folders(searchFolders))
        {
            string relative = $"{sourceFolder}/{d}{rel}.lua";
            string file = Path.Combine(ContentFolder ?? "", relative);
            if (File.Exists(file)) return new ModuleScript(File.ReadAllBytes(file), "@" + relative);
        }
        return null;
    }

    /// <summary>As <see cref="Locate"/>, logging "{0} not found" with the relative path on a miss.</summary>
    internal static ModuleScript? Read(string sourceFolder, IReadOnlyList<string> searchFolders, string moduleName)
    {
        var script = Locate(sourceFolder, searchFolders, moduleName);
        if (script is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} not found", ModuleTable.RelativePath(moduleName)));
        return script;
    }

    /// <summary>The lines require's "not found" message shows: each file tried.</summary>
    internal static IEnumerable<string> Misses(string sourceFolder, IReadOnlyList<string> searchFolders, string moduleName) =>
        ModuleTable.Folders(searchFolders).Select(d => $"no file '{Path.GetFullPath(Path.Combine(ContentFolder ?? "", $"{sourceFolder}/{d}{ModuleTable.RelativePath(moduleName)}.lua"))}'");
}
