using Brisa.Engine;

namespace Brisa.Host.Assets;

/// <summary>The lookup rule shared by both bundle configurations.</summary>
internal static class BundleLookup
{
    private static readonly string[] RootFamilies = ["batches/", "galgamebatches/"];

    public static string WritableFolder => GameEngine.Current.Paths.PersistentDataPath;

    public static string PackagedFolder => GameEngine.Current.Paths.StreamingAssetsPath;

    /// <summary>True when a bundle name stays inside the bundle folders: no ".." segment and no NUL.</summary>
    public static bool IsContainedName(string name) => !name.Contains('\0') && !name.Split('/', '\\').Contains("..");

    /// <summary>
    /// Batch families live in the writable root, everything else in <paramref name="patchDir"/>; a name found
    /// in neither place yields the packaged path unchecked. Names are joined, not combined, so a leading "/"
    /// stays inside the folder; a ".." segment is refused so script-given names cannot leave the bundle folders.
    /// </summary>
    public static string Resolve(string name, string patchDir)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsContainedName(name))
            throw new ArgumentException($"bundle name may not leave the bundle folders: '{name}'", nameof(name));
        char sep = Path.DirectorySeparatorChar;
        string baseFolder = RootFamilies.Any(p => name.StartsWith(p, StringComparison.Ordinal)) ? WritableFolder : patchDir;
        string candidate = baseFolder + sep + name;
        return File.Exists(candidate) ? candidate : PackagedFolder + sep + name;
    }
}
