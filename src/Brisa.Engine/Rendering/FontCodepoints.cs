using System.Text;

namespace Brisa.Engine.Rendering;

/// <summary>Which characters go into a CJK font atlas.</summary>
public static class FontCodepoints
{
    private static readonly Lazy<int[]> CommonChinese = new(BuildCommonChinese);

    /// <summary>'?' first, then the rest of printable ASCII.</summary>
    public static IReadOnlyList<int> Ascii()
    {
        var list = new List<int> { '?' };
        for (int c = 0x20; c < 0x7F; c++) if (c != '?') list.Add(c);
        return list;
    }

    /// <summary>
    /// '?' first (a character missing from the atlas draws as the first glyph), then printable ASCII,
    /// common CJK punctuation, the 3,755 most common Chinese characters, and every character of
    /// <paramref name="text"/>; no duplicates.
    /// </summary>
    public static IReadOnlyList<int> ForText(string text)
    {
        var seen = new HashSet<int>();
        var list = new List<int>(4096);
        void Add(int c)
        {
            if (seen.Add(c)) list.Add(c);
        }

        Add('?');
        for (int c = 0x20; c < 0x7F; c++) Add(c);
        foreach (int c in "，。、；：？！“”‘’（）《》【】…—·～「」『』％＋－＝") Add(c);
        foreach (int c in CommonChinese.Value) Add(c);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune)) Add(rune.Value);
        }
        return list;
    }

    /// <summary>Level 1 of the GB 2312 national standard: rows 16 to 55 of its 94x94 table.</summary>
    private static int[] BuildCommonChinese()
    {
        var gb2312 = CodePagesEncodingProvider.Instance.GetEncoding(936)
            ?? throw new InvalidOperationException("code page 936 is not available");
        var result = new List<int>(3755);
        Span<byte> pair = stackalloc byte[2];
        Span<char> decoded = stackalloc char[4];
        for (int row = 0xB0; row <= 0xD7; row++)
        {
            for (int col = 0xA1; col <= 0xFE; col++)
            {
                pair[0] = (byte)row;
                pair[1] = (byte)col;
                int n = gb2312.GetChars(pair, decoded);
                if (n == 1 && decoded[0] >= 0x4E00 && decoded[0] <= 0x9FFF)
                    result.Add(decoded[0]);
            }
        }
        return result.ToArray();
    }
}
