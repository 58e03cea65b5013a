/// <summary>Stand-in for the old-patch cleanup until it lands: the background removal does nothing yet.</summary>
public static class OldPatchDelete
{
    /// <summary>Starts removing files of superseded patches in the background (nothing yet).</summary>
    public static void DeleteOldPatchFilesBackground() { }
}
