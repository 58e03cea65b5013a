using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brisa.Engine;
using Brisa.Engine.Http;
using Brisa.Engine.Logging;
using Brisa.Lua.Binding;

namespace Brisa.Host.Net.Http;

/// <summary>
/// One HTTP call of the scripts: built from its seven request fields, sent on the engine's HTTP client and
/// polled until it times out, fails on the network or finishes; a finished job wraps the outcome into a
/// {"code", "reason", "data"} text and hands itself to <see cref="onResponse"/> once.
/// </summary>
[LuaBinding]
public sealed class WebRequestJob
{
    /// <summary>Request URL.</summary>
    public string url;
    /// <summary>"POST", "PUT", "GET" or "DELETE"; anything else is sent as GET.</summary>
    public string method;
    /// <summary>Time-out in seconds.</summary>
    public int timeout;
    /// <summary>Request headers as "Name: value" items separated by CR LF and one further character; empty for none.</summary>
    public string headerString;
    /// <summary>Body text, or the path of the file to upload when <see cref="isFile"/>.</summary>
    public string body;
    /// <summary><see cref="body"/> names a file to upload.</summary>
    public bool isFile;
    /// <summary>Trust only servers whose certificate carries the pinned public key.</summary>
    public bool isFilterHttps;

    private HttpRequest? request;
    private double endTime;
    private string _error = "";
    private byte[]? _result;
    private string? _text;
    private bool _isDone;
    private float _progress;

    /// <summary>Called once with the job when it finished with a response (not on a time-out or a network error).</summary>
    public event Action<WebRequestJob>? onResponse;

    /// <summary>A job with the given request fields; nothing is sent until <see cref="DoRequest"/>.</summary>
    public WebRequestJob(string url, string method, int timeout, string headerString, string body, bool isFile, bool isFilterHttps)
    {
        this.url = url ?? "";
        this.method = method ?? "";
        this.timeout = timeout;
        this.headerString = headerString ?? "";
        this.body = body ?? "";
        this.isFile = isFile;
        this.isFilterHttps = isFilterHttps;
    }

    /// <summary>Download progress from 0 to 1.</summary>
    public float Progress => request?.DownloadProgress ?? _progress;

    /// <summary>The network error text; empty unless the request failed without a response.</summary>
    public string Error { get => _error; set => _error = value ?? ""; }

    /// <summary>UTF-8 bytes of <see cref="Text"/>.</summary>
    public byte[]? Result { get => _result; set => _result = value; }

    /// <summary>The response wrapper text; null until the job finished with a response.</summary>
    public string? Text { get => _text; set => _text = value; }

    /// <summary>Builds the request from the fields and sends it; the deadline is <see cref="timeout"/> seconds on the scene clock.</summary>
    public void DoRequest()
    {
        if (request is not null)
            throw new InvalidOperationException($"Request to '{LoggableUrl(url)}' is already sent");
        var built = method switch
        {
            "POST" when isFile => HttpRequest.PostMultipart(url, File.ReadAllBytes(body), fileName: Path.GetFileName(body)),
            "POST" => HttpRequest.Post(url, body),
            "PUT" => HttpRequest.Put(url, isFile ? File.ReadAllBytes(body) : Encoding.UTF8.GetBytes(body)),
            "DELETE" => HttpRequest.Delete(url),
            _ => HttpRequest.Get(url),
        };
        if (headerString.Length > 0)
            foreach (var (name, value) in ParseHeaders(headerString))
                built.SetRequestHeader(name, value);
        if (isFilterHttps)
            built.CertificateHandler = new AcceptAllCertificatesSignedWithASpecificKeyPublicKey();
        request = built;
        endTime = GameEngine.Current.Time.SceneTime + timeout;
        built.Send();
    }

    /// <summary>
    /// Polls the request: true once it timed out (aborted, no callback), failed on the network (<see cref="Error"/> set,
    /// no callback) or finished (<see cref="Text"/> set, <see cref="onResponse"/> called once).
    /// </summary>
    public bool IsDone()
    {
        if (_isDone) return true;
        if (request is not { } sent) return false;
        if (GameEngine.Current.Time.SceneTime > endTime)
        {
            sent.Abort();
            return _isDone = true;
        }
        if (sent.IsNetworkError)
        {
            Error = sent.Error ?? "";
            return _isDone = true;
        }
        if (!sent.IsDone) return false;
        _text = ResponseText(sent.IsHttpError, sent.ResponseCode, sent.Error ?? "", sent.Text);
        _result = Encoding.UTF8.GetBytes(_text);
        _isDone = true;
        var callback = onResponse;
        onResponse = null;
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }

    /// <summary>Releases the engine request (aborting it if it still runs).</summary>
    public void Unload()
    {
        if (request is null) return;
        _progress = request.DownloadProgress;
        request.Dispose();
        request = null;
    }

    /// <summary>
    /// The platform-stack check of a server certificate: accepts a chain without policy errors, a chain whose only
    /// trouble is an unknown revocation status, or one that validates again with online revocation checks.
    /// </summary>
    public bool MyRemoteCertificateValidationCallback(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (sslPolicyErrors == SslPolicyErrors.None) return true;
        // A wrong host name or a missing certificate is never repaired by looking at the chain.
        if (sslPolicyErrors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || chain is null) return false;
        if (chain.ChainStatus.Length > 0 && chain.ChainStatus.All(s => s.Status == X509ChainStatusFlags.RevocationStatusUnknown))
            return true;
        chain.ChainPolicy.RevocationFlag = X509RevocationFlag.EntireChain;
        chain.ChainPolicy.RevocationMode = X509RevocationMode.Online;
        chain.ChainPolicy.UrlRetrievalTimeout = TimeSpan.FromMinutes(1);
        chain.ChainPolicy.VerificationFlags = X509VerificationFlags.NoFlag;
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return chain.Build(leaf);
    }

    /// <summary>
    /// Splits the header text into items: a name up to ":", one skipped character, a value up to CR LF (or the end);
    /// the next item starts three characters after the CR. A trailing name without a value is ignored.
    /// </summary>
    public static List<(string Name, string Value)> ParseHeaders(string headerString)
    {
        var headers = new List<(string, string)>();
        var start = 0;
        while (start < headerString.Length)
        {
            var colon = headerString.IndexOf(':', start);
            if (colon < 0 || colon + 2 > headerString.Length) break;
            var valueStart = colon + 2;
            var end = headerString.IndexOf("\r\n", valueStart, StringComparison.Ordinal);
            headers.Add((headerString[start..colon], end < 0 ? headerString[valueStart..] : headerString[valueStart..end]));
            if (end < 0) break;
            start = end + 3;
        }
        return headers;
    }

    /// <summary>
    /// The response wrapper: the status as "code"; on success "reason" "success" and the body as it is (unquoted) as "data";
    /// on an HTTP error the error text as "reason" and the body as a JSON string; "data" is {} when there is no body.
    /// </summary>
    public static string ResponseText(bool isHttpError, long code, string error, string? responseBody)
    {
        if (!isHttpError)
            return responseBody is null
                ? "{\"code\":" + code + ",\"reason\":\"success\",\"data\":{}}"
                : "{\"code\":" + code + ",\"reason\":\"success\",\"data\":" + responseBody + "}";
        var reason = ",\"reason\":\"" + Escaped(error);
        return responseBody is null
            ? "{\"code\":" + code + reason + "\",\"data\":{}}"
            : "{\"code\":" + code + reason + "\",\"data\":\"" + Escaped(responseBody) + "\"}";
    }

    /// <summary>The URL without its query, fragment and user information, for logs (those parts may carry tokens).</summary>
    internal static string LoggableUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsAbsoluteUri
            ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : url.Split('?', '#')[0];

    // Escapes only what JSON requires (quotes, backslashes, control characters); other text stays readable.
    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The inner text of a JSON string literal.
    private static string Escaped(string text) => JsonSerializer.Serialize(text, StringOptions)[1..^1];
}
