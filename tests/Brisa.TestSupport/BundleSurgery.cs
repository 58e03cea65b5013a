using System.IO.Compression;

namespace Brisa.TestSupport;

/// <summary>Changes to a bundle file the bundler built, as a hand-made patch or a damaged download would bring them.</summary>
public static class BundleSurgery
{
    /// <summary>
    /// Gives one archive entry new content, keeping the bytes before the archive (<paramref name="archiveOffset"/>).
    /// The archive records the new content's CRC, so the bundle itself is sound and only the content can be wrong.
    /// </summary>
    public static void ReplaceEntry(string bundle, int archiveOffset, string entry, byte[] content)
    {
        var file = File.ReadAllBytes(bundle);
        using var archive = new MemoryStream();
        archive.Write(file, archiveOffset, file.Length - archiveOffset);
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Update, leaveOpen: true))
        {
            (zip.GetEntry(entry) ?? throw new ArgumentException($"'{bundle}' has no entry '{entry}'", nameof(entry))).Delete();
            using var stream = zip.CreateEntry(entry).Open();
            stream.Write(content);
        }
        File.WriteAllBytes(bundle, [.. file.AsSpan(0, archiveOffset), .. archive.ToArray()]);
    }
}
