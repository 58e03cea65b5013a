namespace Brisa.Files;

/// <summary>
/// Replaces files whole so that a crash or a kill at any moment leaves either the old content or the new one:
/// the content goes to a temporary file in the same folder, is flushed to the disk, and the temporary file is
/// renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The temporary file a write of <paramref name="path"/> goes through. One name per target: a write cut short
    /// by a kill leaves at most this file, and the next write replaces it.
    /// </summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="content"/> as the whole of <paramref name="path"/>. When it throws, the old file (if any)
    /// is as it was and no temporary file is left behind.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string temp = TemporaryPath(path);
        bool created = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (created) DeleteQuietly(temp);
            throw;
        }
    }

    private static void DeleteQuietly(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
