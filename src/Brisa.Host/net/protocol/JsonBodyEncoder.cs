using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brisa.Host.Net.Protocol;

/// <summary>
/// Writes JSON text as the session peers exchange it: every character as UTF-8 as it is, escaping
/// only what JSON requires (quote, backslash, control characters below U+0020). A lone surrogate,
/// which UTF-8 cannot carry, becomes U+FFFD.
/// </summary>
/// <remarks>
/// The runtime's encoders, even the relaxed one, still escape characters outside the basic plane,
/// unassigned ones and a few more, so a line of text in most scripts would travel up to six times
/// its size.
/// </remarks>
public sealed class JsonBodyEncoder : JavaScriptEncoder
{
    /// <summary>The one instance; it keeps no state.</summary>
    public static readonly JsonBodyEncoder Instance = new();

    /// <summary>Serializer options that write with <see cref="Instance"/>.</summary>
    public static readonly JsonSerializerOptions Options = new() { Encoder = Instance };

    /// <summary>What may need escaping: control characters, quote, backslash, and surrogates (a lone one is replaced).</summary>
    private static readonly SearchValues<char> Special = SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(c => (char)c), '"', '\\', .. Enumerable.Range(0xD800, 0x800).Select(c => (char)c)]);

    private JsonBodyEncoder() { }

    /// <summary>The UTF-8 JSON text of <paramref name="node"/>.</summary>
    public static byte[] ToUtf8(JsonNode node) => JsonSerializer.SerializeToUtf8Bytes(node, Options);

    /// <summary>The JSON text of <paramref name="node"/>.</summary>
    public static string ToText(JsonNode node) => node.ToJsonString(Options);

    /// <inheritdoc/>
    public override int MaxOutputCharactersPerInputCharacter => 6;   // \u001F

    /// <inheritdoc/>
    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        var rest = new ReadOnlySpan<char>(text, textLength);
        int offset = 0;
        while (true)
        {
            int found = rest[offset..].IndexOfAny(Special);
            if (found < 0)
                return -1;
            int at = offset + found;
            // A whole surrogate pair is written as it is; only a lone half needs replacing.
            if (char.IsHighSurrogate(rest[at]) && at + 1 < rest.Length && char.IsLowSurrogate(rest[at + 1]))
            {
                offset = at + 2;
                continue;
            }
            return at;
        }
    }

    /// <inheritdoc/>
    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var target = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;
        if (!WillEncode(unicodeScalar))
            return Rune.TryCreate(unicodeScalar, out var rune) && rune.TryEncodeToUtf16(target, out numberOfCharactersWritten);
        string escape = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => "\\u" + unicodeScalar.ToString("X4", CultureInfo.InvariantCulture),
        };
        if (!escape.TryCopyTo(target))
            return false;
        numberOfCharactersWritten = escape.Length;
        return true;
    }

    /// <inheritdoc/>
    public override bool WillEncode(int unicodeScalar) => unicodeScalar is < 0x20 or '"' or '\\';
}
