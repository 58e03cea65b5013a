using System.Net.Http.Headers;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Brisa.Engine.Http;

/// <summary>
/// One HTTP request (or local file fetch). It runs on worker threads once sent; any thread may read its
/// state, and <see cref="Wait"/> may block the main thread without deadlocking (nothing waits for it).
/// </summary>
public sealed class HttpRequest : IDisposable
{
    // Deadlines belong to the caller (it aborts), so the client itself never times out.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<(string Name, string Value)> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private HttpContent? _content;
    private Task _task = Task.CompletedTask;
    private long _received;
    private long _expected = -1;
    private volatile bool _isDone;
    private bool _sent;
    private bool _disposed;
    private Dictionary<string, string> _responseHeaders = new Dictionary<string, string>();

    private HttpRequest(string url, string method, HttpContent? content, DownloadHandler? downloadHandler)
    {
        Url = url;
        Method = method;
        _content = content;
        DownloadHandler = downloadHandler;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static HttpRequest Get(string url) => new(url, "GET", null, new BufferDownloadHandler());

    /// <summary>A POST of form-encoded text, sent as given with the content type application/x-www-form-urlencoded.</summary>
    public static HttpRequest Post(string url, string form) =>
        new(url, "POST", new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"), new BufferDownloadHandler());

    /// <summary>A multipart/form-data POST with one data section.</summary>
    public static HttpRequest PostMultipart(string url, byte[] data, string sectionName = "file", string? fileName = null)
    {
        var section = new ByteArrayContent(data);
        section.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var form = new MultipartFormDataContent();
        if (fileName is null) form.Add(section, sectionName);
        else form.Add(section, sectionName, fileName);
        return new HttpRequest(url, "POST", form, new BufferDownloadHandler());
    }

    /// <summary>A PUT of raw bytes.</summary>
    public static HttpRequest Put(string url, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return new HttpRequest(url, "PUT", content, new BufferDownloadHandler());
    }

    /// <summary>A DELETE with no download handler (the body is discarded).</summary>
    public static HttpRequest Delete(string url) => new(url, "DELETE", null, null);

    public string Url { get; }
    public string Method { get; }

    /// <summary>Where the response body goes; null discards it. Set before sending.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>Decides on the server certificate instead of the platform's check. Set before sending.</summary>
    public CertificateHandler? CertificateHandler { get; set; }

    /// <summary>True once the request has finished in any way.</summary>
    public bool IsDone => _isDone;

    /// <summary>How it ended; <see cref="HttpResult.InProgress"/> until done.</summary>
    public HttpResult Result { get; private set; }

    /// <summary>Ended without a response (connection, name, TLS, file or abort).</summary>
    public bool IsNetworkError => _isDone && Result == HttpResult.ConnectionError;

    /// <summary>Ended with a 4xx/5xx status; the request still counts as finished.</summary>
    public bool IsHttpError => _isDone && Result == HttpResult.ProtocolError;

    /// <summary>The HTTP status code; 0 before a response (or after a network error).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Download progress from 0 to 1; 1 when done; 0 while the length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(0.99f, (float)Interlocked.Read(ref _received) / expected) : 0f;
        }
    }

    /// <summary>Bytes of body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The body as text once done, when the download handler keeps it.</summary>
    public string? Text => _isDone ? DownloadHandler?.Text : null;

    /// <summary>The body bytes once done, when the download handler keeps it.</summary>
    public byte[]? Data => _isDone ? DownloadHandler?.Data : null;

    /// <summary>Adds a request header (content headers such as Content-Type included). Before sending only.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException($"Request to '{Url}' is already sent; header '{name}' comes too late");
        _headers.Add((name, value));
    }

    /// <summary>A response header's value(s) joined by ", ", or null.</summary>
    public string? GetResponseHeader(string name) => _isDone && _responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the request on a worker thread; returns this request.</summary>
    public HttpRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException($"Request to '{Url}' is already sent");
        _sent = true;
        _task = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops a running request; it ends as a network error "Request aborted".</summary>
    public void Abort()
    {
        if (!_isDone) _abort.Cancel();
    }

    /// <summary>Blocks until done; false when the timeout ran out first.</summary>
    public bool Wait(TimeSpan timeout) => !_sent ? _isDone : _task.Wait(timeout) || _isDone;

    /// <summary>Aborts the request if running and releases its resources.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        if (!_sent) Finish(HttpResult.ConnectionError, "Request disposed before it was sent");
        _task.ContinueWith(_ => { _content?.Dispose(); _abort.Dispose(); }, TaskScheduler.Default);
    }

    private async Task RunAsync()
    {
        try
        {
            if (_abort.IsCancellationRequested)
                throw new OperationCanceledException();
            if (LocalUrls.ToPath(Url, LocalUrls.PackagedFolder) is { } path)
                await FetchFileAsync(path).ConfigureAwait(false);
            else
                await FetchHttpAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Finish(HttpResult.ConnectionError, "Request aborted");
        }
        catch (HttpRequestException e)
        {
            Finish(HttpResult.ConnectionError, NetworkErrorText(e));
        }
        catch (DownloadHandlerException e)
        {
            Finish(HttpResult.DataProcessingError, e.Message);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException
                                      or UriFormatException or InvalidOperationException or OperationCanceledException or FormatException)
        {
            Finish(HttpResult.ConnectionError, $"Request to '{Url}' failed: {e.Message}");
        }
    }

    private async Task FetchFileAsync(string path)
    {
        if (!File.Exists(path))
        {
            Finish(HttpResult.ConnectionError, $"Cannot read '{Url}': file '{path}' not found");
            return;
        }
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        ResponseCode = 200;
        await ReceiveAsync(file, file.Length).ConfigureAwait(false);
        Finish(HttpResult.Success, null);
    }

    private async Task FetchHttpAsync()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(HttpResult.ConnectionError, $"Unsupported or malformed URL '{Url}'");
            return;
        }
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri) { Content = _content };
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                if (_content is null)
                    throw new ArgumentException($"Header '{name}' needs a request body");
                _content.Headers.Remove(name);
                _content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        var pinnedClient = CertificateHandler is { } handler ? PinnedClient(handler) : null;
        try
        {
            var client = pinnedClient ?? SharedClient;
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            _responseHeaders = response.Headers.Concat(response.Content.Headers)
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
            await using var body = await response.Content.ReadAsStreamAsync(_abort.Token).ConfigureAwait(false);
            await ReceiveAsync(body, response.Content.Headers.ContentLength ?? -1).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code >= 400)
                Finish(HttpResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd());
            else
                Finish(HttpResult.Success, null);
        }
        finally
        {
            pinnedClient?.Dispose();
        }
    }

    /// <summary>Reads the body into the download handler (or drains it when there is none).</summary>
    private async Task ReceiveAsync(Stream body, long contentLength)
    {
        var handler = DownloadHandler;
        Interlocked.Exchange(ref _expected, contentLength);
        if (contentLength >= 0)
            CallHandler(() => handler?.ReceiveContentLength(contentLength));
        var buffer = handler?.ReceiveBuffer ?? new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, _abort.Token).ConfigureAwait(false)) > 0)
        {
            if (handler is not null && !CallHandler(() => handler.ReceiveData(buffer, read)))
                throw new DownloadHandlerException($"Download handler of '{Url}' stopped the download");
            Interlocked.Add(ref _received, read);
        }
    }

    private bool CallHandler(Func<bool> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            throw new DownloadHandlerException($"Download handler of '{Url}' failed: {e.Message}");
        }
    }

    private void CallHandler(Action call) => CallHandler(() => { call(); return true; });

    private void Finish(HttpResult result, string? error)
    {
        if (_isDone) return;
        Result = result;
        Error = error;
        _isDone = true;
    }

    private static HttpClient PinnedClient(CertificateHandler handler)
    {
        var sockets = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
        sockets.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
        {
            if (certificate is null) return false;
            try
            {
                return handler.ValidateCertificate(certificate.Export(X509ContentType.Cert));
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Certificate handler failed: {e.Message}");
                return false;
            }
        };
        return new HttpClient(sockets) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private string NetworkErrorText(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.ConnectionError => $"Cannot connect to destination host ({Url})",
        HttpRequestError.NameResolutionError => $"Cannot resolve destination host ({Url})",
        HttpRequestError.SecureConnectionError => $"Unable to complete SSL connection ({Url})",
        _ => $"Request to '{Url}' failed: {e.Message}",
    };

    private sealed class DownloadHandlerException(string message) : Exception(message);
}
