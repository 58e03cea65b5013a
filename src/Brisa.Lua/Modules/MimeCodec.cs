namespace Brisa.Lua.Modules;

/// <summary>
/// The chunked MIME filters behind "mime.core". Each step takes the held-back bytes of the previous call plus the
/// new chunk and returns what can be produced now and what must wait for more input; a final step flushes.
/// </summary>
public static class MimeCodec
{
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
    static readonly sbyte[] Values = BuildValues();

    static sbyte[] BuildValues()
    {
        var v = new sbyte[256];
        Array.Fill(v, (sbyte)-1);
        for (int i = 0; i < Alphabet.Length; i++) v[Alphabet[i]] = (sbyte)i;
        return v;
    }

    /// <summary>Base64 of the whole groups of <paramref name="input"/>; the rest is returned unless <paramref name="final"/> pads it.</summary>
    public static (byte[] Output, byte[] Pending) B64(ReadOnlySpan<byte> input, bool final)
    {
        int whole = input.Length / 3 * 3;
        var output = new List<byte>(input.Length / 3 * 4 + 4);
        for (int i = 0; i < whole; i += 3) Quantum(output, input.Slice(i, 3));
        var rest = input[whole..];
        if (!final) return (output.ToArray(), rest.ToArray());
        if (rest.Length > 0) Quantum(output, rest);
        return (output.ToArray(), []);
    }

    static void Quantum(List<byte> output, ReadOnlySpan<byte> q)
    {
        int v = q[0] << 16 | (q.Length > 1 ? q[1] << 8 : 0) | (q.Length > 2 ? q[2] : 0);
        output.Add((byte)Alphabet[v >> 18 & 63]);
        output.Add((byte)Alphabet[v >> 12 & 63]);
        output.Add(q.Length > 1 ? (byte)Alphabet[v >> 6 & 63] : (byte)'=');
        output.Add(q.Length > 2 ? (byte)Alphabet[v & 63] : (byte)'=');
    }

    /// <summary>Decodes Base64, skipping characters outside the alphabet; an incomplete group waits unless final.</summary>
    public static (byte[] Output, byte[] Pending) UnB64(ReadOnlySpan<byte> input, bool final)
    {
        var output = new List<byte>(input.Length / 4 * 3);
        Span<byte> group = stackalloc byte[4];
        int n = 0;
        int start = 0;
        for (int i = 0; i < input.Length; i++)
        {
            byte c = input[i];
            if (c != '=' && Values[c] < 0) continue;
            if (n == 0) start = i;
            group[n++] = c;
            if (n < 4) continue;
            DecodeGroup(output, group);
            n = 0;
        }
        if (n == 0) return (output.ToArray(), []);
        if (!final) return (output.ToArray(), input[start..].ToArray().Where(c => c == '=' || Values[c] >= 0).ToArray());
        for (int i = n; i < 4; i++) group[i] = (byte)'=';
        DecodeGroup(output, group);
        return (output.ToArray(), []);
    }

    static void DecodeGroup(List<byte> output, ReadOnlySpan<byte> g)
    {
        int valid = 0, v = 0;
        for (int i = 0; i < 4; i++)
        {
            if (g[i] == '=') break;
            v |= Values[g[i]] << (18 - 6 * i);
            valid++;
        }
        if (valid >= 2) output.Add((byte)(v >> 16));
        if (valid >= 3) output.Add((byte)(v >> 8));
        if (valid >= 4) output.Add((byte)v);
    }

    /// <summary>Quoted-printable encoding; line breaks (CRLF) become <paramref name="marker"/>. Trailing blanks and a lone CR wait unless final.</summary>
    public static (byte[] Output, byte[] Pending) Qp(ReadOnlySpan<byte> input, bool final, ReadOnlySpan<byte> marker)
    {
        var output = new List<byte>(input.Length + 16);
        int i = 0;
        while (i < input.Length)
        {
            byte c = input[i];
            if (c == '\r')
            {
                if (i + 1 >= input.Length) { if (!final) break; Hex(output, c); i++; continue; }
                if (input[i + 1] == '\n') { output.AddRange(marker); i += 2; continue; }
                Hex(output, c);
                i++;
                continue;
            }
            if (c == ' ' || c == '\t')
            {
                int j = i;
                while (j < input.Length && (input[j] == ' ' || input[j] == '\t')) j++;
                if (j >= input.Length && !final) break;
                bool beforeBreak = j >= input.Length || input[j] == '\r';
                for (int k = i; k < j; k++)
                    if (beforeBreak && k == j - 1) Hex(output, input[k]);
                    else output.Add(input[k]);
                i = j;
                continue;
            }
            if (c >= 33 && c <= 126 && c != '=') output.Add(c);
            else Hex(output, c);
            i++;
        }
        return (output.ToArray(), input[i..].ToArray());
    }

    static void Hex(List<byte> output, byte c)
    {
        const string digits = "0123456789ABCDEF";
        output.Add((byte)'=');
        output.Add((byte)digits[c >> 4]);
        output.Add((byte)digits[c & 15]);
    }

    static int HexValue(byte c) => c >= '0' && c <= '9' ? c - '0' : c >= 'A' && c <= 'F' ? c - 'A' + 10 : c >= 'a' && c <= 'f' ? c - 'a' + 10 : -1;

    /// <summary>Decodes quoted-printable: =XX escapes and soft line breaks; an incomplete escape waits unless final.</summary>
    public static (byte[] Output, byte[] Pending) UnQp(ReadOnlySpan<byte> input, bool final)
    {
        var output = new List<byte>(input.Length);
        int i = 0;
        while (i < input.Length)
        {
            byte c = input[i];
            if (c != '=') { output.Add(c); i++; continue; }
            if (i + 2 >= input.Length && !final) break;
            if (i + 1 < input.Length && input[i + 1] == '\n') { i += 2; continue; }
            if (i + 2 < input.Length && input[i + 1] == '\r' && input[i + 2] == '\n') { i += 3; continue; }
            int hi = i + 1 < input.Length ? HexValue(input[i + 1]) : -1;
            int lo = i + 2 < input.Length ? HexValue(input[i + 2]) : -1;
            if (hi >= 0 && lo >= 0) { output.Add((byte)(hi << 4 | lo)); i += 3; }
            else { output.Add(c); i++; }
        }
        return (output.ToArray(), input[i..].ToArray());
    }

    /// <summary>Breaks text into lines of at most <paramref name="length"/> characters; LF in the input becomes CRLF, CR is dropped.</summary>
    public static (byte[] Output, int Left) Wrap(int left, ReadOnlySpan<byte> input, int length)
    {
        var output = new List<byte>(input.Length + input.Length / Math.Max(length, 1) * 2 + 2);
        foreach (byte c in input)
        {
            if (c == '\r') continue;
            if (c == '\n') { output.Add((byte)'\r'); output.Add((byte)'\n'); left = length; continue; }
            if (left <= 0) { output.Add((byte)'\r'); output.Add((byte)'\n'); left = length; }
            output.Add(c);
            left--;
        }
        return (output.ToArray(), left);
    }

    /// <summary>Wraps quoted-printable text with soft line breaks ("=" CRLF), never splitting an =XX escape.</summary>
    public static (byte[] Output, int Left) QpWrap(int left, ReadOnlySpan<byte> input, int length)
    {
        var output = new List<byte>(input.Length + 8);
        for (int i = 0; i < input.Length; i++)
        {
            byte c = input[i];
            if (c == '\r') continue;
            if (c == '\n') { output.Add((byte)'\r'); output.Add((byte)'\n'); left = length; continue; }
            int width = c == '=' ? 3 : 1;
            if (left <= width) { SoftBreak(output); left = length; }
            output.Add(c);
            if (c == '=')
                for (int k = 1; k < 3 && i + 1 < input.Length; k++) output.Add(input[++i]);
            left -= width;
        }
        return (output.ToArray(), left);
    }

    static void SoftBreak(List<byte> output) => output.AddRange("=\r\n"u8);

    /// <summary>Normalises line breaks (CR, LF, CRLF, LFCR) to <paramref name="marker"/>; the state is the last break candidate seen (0 for none).</summary>
    public static (byte[] Output, int Last) Eol(int last, ReadOnlySpan<byte> input, ReadOnlySpan<byte> marker)
    {
        var output = new List<byte>(input.Length + 8);
        foreach (byte c in input)
        {
            if (c == '\r' || c == '\n')
            {
                if (last == '\r' + '\n' - c) { last = 0; continue; }
                output.AddRange(marker);
                last = c;
                continue;
            }
            output.Add(c);
            last = 0;
        }
        return (output.ToArray(), last);
    }

    /// <summary>SMTP dot-stuffing: a "." at the start of a line is doubled. The state counts the CRLF characters just seen (2 = line start).</summary>
    public static (byte[] Output, int State) Dot(int state, ReadOnlySpan<byte> input)
    {
        var output = new List<byte>(input.Length + 4);
        foreach (byte c in input)
        {
            output.Add(c);
            if (c == '\r') state = 1;
            else if (c == '\n' && state == 1) state = 2;
            else
            {
                if (c == '.' && state == 2) output.Add((byte)'.');
                state = 0;
            }
        }
        return (output.ToArray(), state);
    }
}
