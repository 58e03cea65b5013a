namespace Brisa.Lua.Modules;

/// <summary>
/// The byte-at-a-time MIME filters behind "mime.core", with LuaSocket's rules: each filter keeps a short atom of
/// bytes it cannot decide on yet (a Base64 group, a CR that may start a CRLF, a blank that may end a line) and
/// hands it back between chunks; the final call pads or drops it.
/// </summary>
public abstract class MimeFilter
{
    protected readonly byte[] Atom = new byte[4];
    protected int Size;

    /// <summary>Bytes held back for the next chunk.</summary>
    public ReadOnlySpan<byte> Pending => Atom.AsSpan(0, Size);

    public void Feed(ReadOnlySpan<byte> input, List<byte> output)
    {
        foreach (byte c in input) Feed(c, output);
    }

    protected abstract void Feed(byte c, List<byte> output);

    /// <summary>End of input: writes what the atom still means, if anything.</summary>
    public abstract void Flush(List<byte> output);

    const string Digits = "0123456789ABCDEF";

    protected static void Quote(byte c, List<byte> output)
    {
        output.Add((byte)'=');
        output.Add((byte)Digits[c >> 4]);
        output.Add((byte)Digits[c & 15]);
    }

    protected static readonly byte[] SoftBreak = "=\r\n"u8.ToArray();
}

/// <summary>Base64 encoder: groups of three bytes; the last group is padded with "=".</summary>
public sealed class Base64Encoder : MimeFilter
{
    internal const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    protected override void Feed(byte c, List<byte> output)
    {
        Atom[Size++] = c;
        if (Size < 3) return;
        Group(output, 3);
        Size = 0;
    }

    public override void Flush(List<byte> output)
    {
        if (Size > 0) Group(output, Size);
        Size = 0;
    }

    void Group(List<byte> output, int n)
    {
        int v = Atom[0] << 16 | (n > 1 ? Atom[1] << 8 : 0) | (n > 2 ? Atom[2] : 0);
        output.Add((byte)Alphabet[v >> 18 & 63]);
        output.Add((byte)Alphabet[v >> 12 & 63]);
        output.Add(n > 1 ? (byte)Alphabet[v >> 6 & 63] : (byte)'=');
        output.Add(n > 2 ? (byte)Alphabet[v & 63] : (byte)'=');
    }
}

/// <summary>
/// Base64 decoder: characters outside the alphabet are skipped, "=" counts as a zero digit, each group of four
/// gives one to three bytes (fewer when its third or fourth character is "="); an incomplete last group is dropped.
/// </summary>
public sealed class Base64Decoder : MimeFilter
{
    const byte Invalid = 255;
    static readonly byte[] Values = BuildValues();

    static byte[] BuildValues()
    {
        var v = new byte[256];
        Array.Fill(v, Invalid);
        for (int i = 0; i < 64; i++) v[Base64Encoder.Alphabet[i]] = (byte)i;
        v['='] = 0;
        return v;
    }

    protected override void Feed(byte c, List<byte> output)
    {
        if (Values[c] == Invalid) return;
        Atom[Size++] = c;
        if (Size < 4) return;
        int v = Values[Atom[0]] << 18 | Values[Atom[1]] << 12 | Values[Atom[2]] << 6 | Values[Atom[3]];
        int valid = Atom[2] == '=' ? 1 : Atom[3] == '=' ? 2 : 3;
        output.Add((byte)(v >> 16));
        if (valid > 1) output.Add((byte)(v >> 8));
        if (valid > 2) output.Add((byte)v);
        Size = 0;
    }

    public override void Flush(List<byte> output) => Size = 0;
}

/// <summary>
/// Quoted-printable encoder: CRLF becomes the marker, "=" and bytes outside 33..126 are quoted, a blank is
/// quoted only before a line break. Bytes still held at the end are written and followed by a soft break.
/// </summary>
public sealed class QuotedPrintableEncoder(byte[] marker) : MimeFilter
{
    enum Kind : byte { Quoted, Plain, IfLast, Cr }

    static readonly Kind[] Kinds = BuildKinds();

    static Kind[] BuildKinds()
    {
        var k = new Kind[256];
        for (int i = 33; i <= 126; i++) k[i] = i == '=' ? Kind.Quoted : Kind.Plain;
        k['\t'] = k[' '] = Kind.IfLast;
        k['\r'] = Kind.Cr;
        return k;
    }

    protected override void Feed(byte c, List<byte> output)
    {
        Atom[Size++] = c;
        while (Size > 0)
        {
            switch (Kinds[Atom[0]])
            {
                case Kind.Cr:
                    if (Size < 2) return;
                    if (Atom[1] == '\n') { output.AddRange(marker); Size = 0; return; }
                    Quote(Atom[0], output);
                    break;
                case Kind.IfLast:
                    if (Size < 3) return;
                    if (Atom[1] == '\r' && Atom[2] == '\n')
                    {
                        Quote(Atom[0], output);
                        output.AddRange(marker);
                        Size = 0;
                        return;
                    }
                    output.Add(Atom[0]);
                    break;
                case Kind.Quoted: Quote(Atom[0], output); break;
                default: output.Add(Atom[0]); break;
            }
            Atom[0] = Atom[1];
            Atom[1] = Atom[2];
            Size--;
        }
    }

    public override void Flush(List<byte> output)
    {
        for (int i = 0; i < Size; i++)
            if (Kinds[Atom[i]] == Kind.Plain) output.Add(Atom[i]);
            else Quote(Atom[i], output);
        if (Size > 0) output.AddRange(SoftBreak);
        Size = 0;
    }
}

/// <summary>
/// Quoted-printable decoder: "=XX" gives the byte, "=" CRLF is a soft break and vanishes, an "=" without two hex
/// digits stays as written; CRLF is kept, other control bytes (tab aside) and bytes above "~" are dropped. An
/// escape left incomplete at the end is dropped.
/// </summary>
public sealed class QuotedPrintableDecoder : MimeFilter
{
    static int Hex(byte c) => c is >= (byte)'0' and <= (byte)'9' ? c - '0' : c is >= (byte)'A' and <= (byte)'F' ? c - 'A' + 10 : c is >= (byte)'a' and <= (byte)'f' ? c - 'a' + 10 : -1;

    protected override void Feed(byte c, List<byte> output)
    {
        Atom[Size++] = c;
        switch (Atom[0])
        {
            case (byte)'=':
                if (Size < 3) return;
                if (Atom[1] == '\r' && Atom[2] == '\n') break;
                int hi = Hex(Atom[1]), lo = Hex(Atom[2]);
                if (hi < 0 || lo < 0) output.AddRange(Atom.AsSpan(0, 3));
                else output.Add((byte)(hi << 4 | lo));
                break;
            case (byte)'\r':
                if (Size < 2) return;
                if (Atom[1] == '\n') output.AddRange(Atom.AsSpan(0, 2));
                break;
            default:
                if (Atom[0] == '\t' || Atom[0] is >= (byte)' ' and <= (byte)'~') output.Add(Atom[0]);
                break;
        }
        Size = 0;
    }

    public override void Flush(List<byte> output) => Size = 0;
}

/// <summary>The line filters of "mime.core": wrapping, line-break normalisation and SMTP dot-stuffing.</summary>
public static class MimeLines
{
    static readonly byte[] Crlf = "\r\n"u8.ToArray();
    static readonly byte[] SoftBreak = "=\r\n"u8.ToArray();

    /// <summary>Breaks lines at <paramref name="length"/> characters; LF becomes CRLF and CR is dropped. Returns the room left on the line.</summary>
    public static int Wrap(int left, ReadOnlySpan<byte> input, int length, List<byte> output)
    {
        foreach (byte c in input)
        {
            if (c == '\r') continue;
            if (c == '\n') { output.AddRange(Crlf); left = length; continue; }
            if (left <= 0) { left = length; output.AddRange(Crlf); }
            output.Add(c);
            left--;
        }
        return left;
    }

    /// <summary>Wraps quoted-printable text with soft breaks, keeping room for a whole "=XX" before each "=".</summary>
    public static int QpWrap(int left, ReadOnlySpan<byte> input, int length, List<byte> output)
    {
        foreach (byte c in input)
        {
            if (c == '\r') continue;
            if (c == '\n') { left = length; output.AddRange(Crlf); continue; }
            if (left <= (c == '=' ? 3 : 1)) { left = length; output.AddRange(SoftBreak); }
            output.Add(c);
            left--;
        }
        return left;
    }

    static bool Candidate(long c) => c is '\r' or '\n';

    /// <summary>
    /// Normalises line breaks to <paramref name="marker"/>: CR, LF, CRLF and LFCR are one break each, a doubled CR
    /// or LF two. The state is the break character just seen (0 after anything else, or after a pair).
    /// </summary>
    public static long Eol(long last, ReadOnlySpan<byte> input, ReadOnlySpan<byte> marker, List<byte> output)
    {
        foreach (byte c in input)
        {
            if (!Candidate(c)) { output.Add(c); last = 0; continue; }
            if (Candidate(last))
            {
                if (c == last) output.AddRange(marker);
                last = 0;
                continue;
            }
            output.AddRange(marker);
            last = c;
        }
        return last;
    }

    /// <summary>SMTP dot-stuffing: a "." after CRLF is doubled. The state counts the CRLF characters just seen (2 = line start).</summary>
    public static double Dot(double state, ReadOnlySpan<byte> input, List<byte> output)
    {
        foreach (byte c in input)
        {
            output.Add(c);
            if (c == '\r') { state = 1; continue; }
            if (c == '\n') { state = state == 1 ? 2 : 0; continue; }
            if (c == '.' && state == 2) output.Add((byte)'.');
            state = 0;
        }
        return state;
    }
}
