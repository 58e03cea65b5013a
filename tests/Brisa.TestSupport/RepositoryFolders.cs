namespace Brisa.TestSupport;

/// <summary>Folders of the repository the tests were built from, found above the test binaries.</summary>
public static class RepositoryFolders
{
    /// <summary>The repository root: the nearest folder above the test binaries that holds Brisa.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Brisa.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the repository root (Brisa.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The repository's own content folder: the sample game's scripts, assets and bundles.json.</summary>
    public static string Content => Path.Combine(Root, "content");
}
