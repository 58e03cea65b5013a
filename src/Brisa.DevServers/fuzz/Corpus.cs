namespace Brisa.DevServers.Fuzz;

/// <summary>The seed files beside the fuzzer: <c>fuzz/corpus/&lt;target&gt;.txt</c> and the schema table, copied next to every program that references this library.</summary>
public static class Corpus
{
    /// <summary>The folder of the seed files in the running program's output.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fuzz");

    /// <summary>
    /// Reads the hexadecimal seeds of <paramref name="target"/>: one a line, spaces inside ignored, '#' starts a comment.
    /// </summary>
    public static List<byte[]> ReadHex(string target)
    {
        var path = Path.Combine(Folder, "corpus", target + ".txt");
        var seeds = new List<byte[]>();
        foreach (var (line, number) in File.ReadLines(path).Select((l, i) => (l.Trim(), i + 1)))
        {
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            try { seeds.Add(Convert.FromHexString(line.Replace(" ", ""))); }
            catch (FormatException) { throw new InvalidDataException($"{path}:{number}: bytes are not hexadecimal"); }
        }
        return seeds;
    }

    /// <summary>The UTF-8 bytes of each text.</summary>
    public static List<byte[]> Utf8(params string[] texts) => [.. texts.Select(System.Text.Encoding.UTF8.GetBytes)];
}
