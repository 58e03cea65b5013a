using System.Text;
using System.Text.Json;
using Brisa.Host.Net.Http;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The HTTP response wrapper: a finished request's outcome made into the {"code", "reason", "data"} text the scripts
/// parse. The input is a flag byte (bit 0: an HTTP error, bit 1: a body), the status as a big-endian 16-bit number,
/// the error text's length and bytes, then the body, texts read as UTF-8 the way the download handler reads them.
/// The wrapper must be JSON whenever the body is (or is quoted), carrying the status, the error text and the body.
/// </summary>
public sealed class HttpWrapperTarget : IFuzzTarget
{
    public string Name => "http";

    public IReadOnlyList<byte[]> Seeds { get; } =
    [
        Encode(false, 200, "", """{"version":3,"files":["lua.ab","textures.ab"],"size":10240}"""),
        Encode(false, 200, "", null),
        Encode(false, 200, "", "[1,2.5,\"\u00E9\\u0041\",null,true]"),
        Encode(true, 404, "HTTP/1.1 404 Not Found", "<html><body>Not \"found\"\r\n\tC:\\path</body></html>"),
        Encode(true, 500, "Internal Server Error: \"quoted\" \\ \u0001", null),
    ];

    public IReadOnlyList<byte[]> Tokens { get; } = Corpus.Utf8("\"", "\\", "\\u", "\n", "\r", "\u0000", "\u2028", "{", "}", "[", "]", ",", "null", "\uFEFF", "\uFFFD");

    public long AllocationBound(int inputLength) => 128L * inputLength + 64 * 1024;

    public bool Run(byte[] input)
    {
        if (input.Length < 4)
            return false;
        bool httpError = (input[0] & 1) != 0, hasBody = (input[0] & 2) != 0;
        int code = (input[1] << 8) | input[2];
        int errorLength = Math.Min(input[3], input.Length - 4);
        string error = Encoding.UTF8.GetString(input, 4, errorLength);
        string? body = hasBody ? Encoding.UTF8.GetString(input, 4 + errorLength, input.Length - 4 - errorLength) : null;

        string wrapper = WebRequestJob.ResponseText(httpError, code, error, body);
        bool bodyIsJson = body is null || IsJson(body);
        if (!httpError && !bodyIsJson)
            return false;   // a success body goes in as it is: the wrapper is JSON only when the body is
        using var parsed = JsonDocument.Parse(wrapper);
        var root = parsed.RootElement;
        if (root.GetProperty("code").GetInt64() != code)
            throw new InvalidOperationException($"the wrapper's code is not {code}: {wrapper}");
        var reason = root.GetProperty("reason").GetString();
        if (reason != (httpError ? error : "success"))
            throw new InvalidOperationException($"the wrapper's reason is not the error text: {wrapper}");
        var data = root.GetProperty("data");
        // A success body is the data's text itself, less the whitespace around it.
        bool same = body is null ? data.ValueKind == JsonValueKind.Object && data.GetRawText() == "{}"
            : httpError ? data.ValueKind == JsonValueKind.String && data.GetString() == body
            : data.GetRawText() == body.Trim(' ', '\t', '\n', '\r');
        if (!same)
            throw new InvalidOperationException($"the wrapper's data is not the body: {wrapper}");
        return true;
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static byte[] Encode(bool httpError, int code, string error, string? body)
    {
        var errorBytes = Encoding.UTF8.GetBytes(error);
        return [(byte)((httpError ? 1 : 0) | (body is null ? 0 : 2)), (byte)(code >> 8), (byte)code, (byte)errorBytes.Length, .. errorBytes, .. Encoding.UTF8.GetBytes(body ?? "")];
    }

    public void Dispose() { }
}
