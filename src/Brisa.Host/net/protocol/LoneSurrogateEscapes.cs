namespace Brisa.Host.Net.Protocol;

/// <summary>
/// Rewrites the \u escapes of lone UTF-16 surrogates in JSON text as \uFFFD. The runtime's parser
/// accepts such text but throws when the string is read, long after the message was taken in;
/// the replacement character is what a lone surrogate becomes in UTF-8 text anyway.
/// </summary>
public static class LoneSurrogateEscapes
{
    private const int EscapeLength = 6;   // \uXXXX

    /// <summary><paramref name="json"/> itself when it has no lone surrogate escape, else a copy with each one replaced.</summary>
    public static ReadOnlySpan<byte> Replace(ReadOnlySpan<byte> json)
    {
        byte[]? copy = null;
        int at = json.IndexOf((byte)'\\');
        while (at >= 0)
        {
            int unit = EscapedUnit(json, at);
            int length = 2;   // a backslash and the character it escapes
            if (unit >= 0)
            {
                length = EscapeLength;
                if (char.IsHighSurrogate((char)unit) && char.IsLowSurrogate((char)EscapedUnit(json, at + EscapeLength)))
                    length = 2 * EscapeLength;
                else if (char.IsSurrogate((char)unit))
                {
                    copy ??= json.ToArray();
                    "\\uFFFD"u8.CopyTo(copy.AsSpan(at));
                }
            }
            at = NextBackslash(json, at + length);
        }
        return copy ?? json;
    }

    /// <summary>The UTF-16 unit of a \uXXXX escape starting at <paramref name="at"/>, or -1 when there is none.</summary>
    private static int EscapedUnit(ReadOnlySpan<byte> json, int at)
    {
        if (at + EscapeLength > json.Length || json[at] != '\\' || json[at + 1] != 'u')
            return -1;
        int unit = 0;
        foreach (byte b in json.Slice(at + 2, 4))
        {
            int digit = b switch
            {
                >= (byte)'0' and <= (byte)'9' => b - '0',
                >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
                _ => -1,
            };
            if (digit < 0)
                return -1;
            unit = (unit << 4) | digit;
        }
        return unit;
    }

    private static int NextBackslash(ReadOnlySpan<byte> json, int from)
    {
        if (from >= json.Length)
            return -1;
        int found = json[from..].IndexOf((byte)'\\');
        return found < 0 ? -1 : from + found;
    }
}
