/*
 * Turns colour text into a Color and back, working in bytes through Color32 in both directions.
 * Parsing branches on a leading '#': without it the whole text is looked up as a name, with it the
 * digit count selects the format. The formatters rely on the Color to Color32 conversion to clamp
 * and round, and their output needs a '#' put before it to be parsed again.
 */
using System.Globalization;

namespace Brisa.Engine.Maths;

/// <summary>Parses HTML colour strings: #RGB, #RGBA, #RRGGBB, #RRGGBBAA and colour names.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Keys ignore case but must match in full, since the text is not trimmed. Some values differ
    /// from the Color constants of the same name: "green" is (0, 128, 0), and it is "lime" that
    /// equals Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255), ["cyan"] = new(0, 255, 255, 255), ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255), ["lightblue"] = new(173, 216, 230, 255), ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255), ["lime"] = new(0, 255, 0, 255), ["fuchsia"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255), ["silver"] = new(192, 192, 192, 255), ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255), ["black"] = new(0, 0, 0, 255), ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255), ["maroon"] = new(128, 0, 0, 255), ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255), ["navy"] = new(0, 0, 128, 255), ["teal"] = new(0, 128, 128, 255),
        ["aqua"] = new(0, 255, 255, 255), ["magenta"] = new(255, 0, 255, 255),
    };

    /// <summary>Parses <paramref name="text"/>; on failure answers false and a zero colour.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set first so that each failing return below leaves the zero colour.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out var named)) return false;
            color = named;
            return true;
        }
        var hex = text.AsSpan(1);
        // Checking the digits up front keeps byte.Parse from throwing, and rejects the white space
        // that NumberStyles.HexNumber would accept.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                color = new Color32(Nibble(hex[0]), Nibble(hex[1]), Nibble(hex[2]), hex.Length == 4 ? Nibble(hex[3]) : (byte)255);
                return true;
            case 6:
            case 8:
                color = new Color32(Byte(hex[..2]), Byte(hex[2..4]), Byte(hex[4..6]), hex.Length == 8 ? Byte(hex[6..8]) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Multiplying by 17 repeats the digit, as the short form requires: 8 becomes 136 (0x88) and F
    /// becomes 255.
    /// </summary>
    private static byte Nibble(char c) { byte v = Byte([c]); return (byte)(v * 17); }
    private static byte Byte(ReadOnlySpan<char> s) => byte.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>Formats as RRGGBB (no '#').</summary>
    public static string ToHtmlRgb(Color c) { Color32 b = c; return $"{b.R:X2}{b.G:X2}{b.B:X2}"; }
    /// <summary>Formats as RRGGBBAA (no '#').</summary>
    public static string ToHtmlRgba(Color c) { Color32 b = c; return $"{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}"; }
}
