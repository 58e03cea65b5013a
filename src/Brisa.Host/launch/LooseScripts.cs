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

    /// <summary>The file of <paramref name="moduleName"/> under <paramref name="scriptsFolder"/>, or null after logging "{0} not found".</summary>
    public static byte[]? Read(string scriptsFolder, IReadOnlyList<string> searchFolders, string moduleName)
    {
        string rel = ModuleTable.RelativePath(moduleName);
        // Module names come from scripts; keep them inside the scripts folder.
        if (!rel.Split('/').Contains(".."))
        {
            foreach (var d in searchFolders.Prepend(""))
            {
                string file = Path.Combine(scriptsFolder, d, rel + ".lua");
                if (File.Exists(file)) return File.ReadAllBytes(file);
            }
        }
        Log.Error(string.Format("{0} not found", rel));
        return null;
    }
}
