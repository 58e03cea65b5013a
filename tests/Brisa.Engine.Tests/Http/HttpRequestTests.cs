/*
 * Drives HttpRequest against a loopback server inside the test process and checks what each side
 * saw. Most tests start a LoopbackHttpServer with a reply callback, build a request from its URL,
 * pass it through Run to send and wait, then compare the request's result with the entries in
 * server.Seen. Tests that must look at a request in mid-flight call Send themselves and hold the
 * server back with a task or semaphore, so the state they assert cannot slip past. Nested helpers
 * at the end supply a recording download handler and a synchronization context that drops its
 * work.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Brisa.Engine.Http;

namespace Brisa.Engine.Tests.Http;

public sealed class HttpRequestTests : IDisposable
{
    // The bundles these tests open and the errors they log belong to an engine of their own.
    private readonly TestEngine _engine = new();

    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// an engine lives for one case.
    /// </summary>
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Upper bound for a wait, not an expected duration: a passing test returns as soon as the
    /// request finishes, and a hang becomes a failed assertion.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Sends the request and blocks until it finishes, whether it succeeded or failed, so callers
    /// must still assert Result. Returning the same instance lets a caller create, run and own the
    /// request in one using declaration.
    /// </summary>
    private static HttpRequest Run(HttpRequest request)
    {
        request.Send();
        Assert.True(request.Wait(Generous), $"{request.Method} {request.Url} did not finish");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Get_keeps_the_body_status_and_response_headers()
    {
        using var server = new LoopbackHttpServer(async c =>
        {
            c.Response.AddHeader("X-Reply", "yes");
            await LoopbackHttpServer.Reply(c, 200, "{\"hello\":\"世界\"}");
        });
        using var request = Run(HttpRequest.Get(server.Url("/greeting")));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal("{\"hello\":\"世界\"}", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"hello\":\"世界\"}"), request.Data);
        Assert.Equal(1f, request.DownloadProgress);
        // Sent as "X-Reply" and read back as "x-reply", which pins the lookup as case-insensitive.
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        // Twelve ASCII bytes plus two characters of three bytes each make 18; counting characters
        // would give 14.
        Assert.Equal("18", request.GetResponseHeader("Content-Length")); // UTF-8 bytes, not characters
        Assert.Equal("/greeting", Assert.Single(server.Seen).Path);
    }

    /// <summary>
    /// Each row holds a label, a factory, and the verb, content type and body the server must see.
    /// The factory takes the URL as an argument because the server, and with it the address, exists
    /// only once the test runs. A null content type means that no such header may arrive.
    /// </summary>
    public static TheoryData<string, Func<string, HttpRequest>, string, string?, byte[]> Methods() => new()
    {
        { "get", url => HttpRequest.Get(url), "GET", null, [] },
        { "form post", url => HttpRequest.Post(url, "name=ana&score=3"), "POST", "application/x-www-form-urlencoded; charset=utf-8", "name=ana&score=3"u8.ToArray() },
        { "put", url => HttpRequest.Put(url, [0, 1, 2, 255]), "PUT", "application/octet-stream", [0, 1, 2, 255] },
        { "delete", url => HttpRequest.Delete(url), "DELETE", null, [] },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Each_method_sends_its_body_and_headers(string kind, Func<string, HttpRequest> create, string method, string? contentType, byte[] body)
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "done"));
        using var request = create(server.Url("/items/7"));
        // Headers are set between creation and Run, because they have to be in place when the
        // request is sent.
        request.SetRequestHeader("X-Token", "abc 123");
        request.SetRequestHeader("Accept", "application/json");
        Run(request);

        Assert.Equal(HttpResult.Success, request.Result);
        var seen = Assert.Single(server.Seen);
        Assert.Equal(method, seen.Method);
        Assert.Equal(contentType, seen.ContentType);
        Assert.Equal(body, seen.Body);
        Assert.Equal("abc 123", seen.Headers["X-Token"]);
        Assert.Equal("application/json", seen.Headers["Accept"]);
        // The server answers "done" to all four verbs, yet a DELETE request exposes null as its
        // text. The label is compared here because this is the one expectation that differs by
        // row.
        Assert.Equal(kind == "delete" ? null : "done", request.Text);
    }

    [Fact]
    public void A_request_header_can_replace_the_content_type()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, ""));
        using var request = HttpRequest.Post(server.Url("/json"), "{\"a\":1}");
        // Replaces the form content type that Post sets by default. The assertion compares the
        // whole value, so a leftover charset suffix or a second value would fail it.
        request.SetRequestHeader("Content-Type", "application/json");
        Run(request);
        Assert.Equal("application/json", Assert.Single(server.Seen).ContentType);
    }

    [Fact]
    public void Multipart_post_carries_one_named_data_section()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 201, "stored"));
        // The payload holds a line break of its own, the same bytes that separate multipart
        // headers and delimiters, to show that the data passes through unchanged.
        var payload = Encoding.ASCII.GetBytes("line one\r\nline two");
        using var request = Run(HttpRequest.PostMultipart(server.Url("/upload"), payload, "record", "game.record"));

        Assert.Equal(201, request.ResponseCode);
        var seen = Assert.Single(server.Seen);
        Assert.StartsWith("multipart/form-data; boundary=", seen.ContentType);
        // The header may carry the boundary in quotes while the delimiters in the body do not, so
        // the quotes are trimmed before the body is split on it.
        var boundary = seen.ContentType!["multipart/form-data; boundary=".Length..].Trim('"');
        var text = Encoding.ASCII.GetString(seen.Body);
        var parts = text.Split("--" + boundary);
        Assert.Equal(3, parts.Length); // preamble, the one section, the closing "--"
        Assert.Contains("name=record", parts[1]);
        Assert.Contains("filename=game.record", parts[1]);
        // The blank line ends the section's headers, and the last line break belongs to the
        // delimiter that follows, not to the payload.
        Assert.EndsWith("\r\n\r\nline one\r\nline two\r\n", parts[1]);
    }

    [Theory]
    [InlineData(404, "not here")]
    [InlineData(503, "busy")]
    public void Error_statuses_finish_as_http_errors_with_their_body(int status, string body)
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, status, body));
        using var request = Run(HttpRequest.Get(server.Url("/x")));

        // An HTTP error is still a complete exchange: status code and body stay readable, and only
        // Result and Error mark the failure. Compare the refused connection below, where the code
        // is 0.
        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.ResponseCode);
        Assert.Contains(status.ToString(CultureInfo.InvariantCulture), request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // No server is started on this port, so the connection attempt has nothing to answer it.
        var port = LoopbackHttpServer.FreePort();
        using var request = Run(HttpRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
    }

    [Fact]
    public async Task Abort_ends_a_running_download_as_a_network_error()
    {
        // Two signals order the threads: started tells the test that the first bytes have left the
        // server, and release keeps the server callback alive until the client has aborted.
        var started = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async c =>
        {
            // Announces a million bytes but writes only 1000, so the download cannot complete by
            // itself and IsDone must still be false when the test checks it.
            c.Response.ContentLength64 = 1_000_000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            await c.Response.OutputStream.FlushAsync();
            started.SetResult();
            await release.Task;
            c.Response.Abort();
        });
        using var request = HttpRequest.Get(server.Url("/stream")).Send();
        await started.Task.WaitAsync(Generous);
        Assert.False(request.IsDone);

        request.Abort();
        Assert.True(request.Wait(Generous));
        // Released only after Wait has returned, so the request's end is owed to Abort and not to
        // the server dropping the connection.
        release.SetResult();
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
        // Progress reads 1 for a finished request even though only 1000 of the 1,000,000 announced
        // bytes were sent, so it does not prove a full download.
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void Abort_before_send_finishes_at_once()
    {
        using var request = HttpRequest.Get("http://127.0.0.1:9/");
        // Run still calls Send on the aborted request. The call must not throw, and the error must
        // stay the abort message instead of turning into a connection failure.
        request.Abort();
        Run(request);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void Scripted_handler_gets_the_length_then_every_chunk_through_its_own_buffer()
    {
        // More than twice the 524,288-byte handler buffer (2 x 524,288 = 1,048,576), so the body
        // needs at least three deliveries and the buffer has to be reused.
        var body = new byte[1_300_000];
        // The fixed seed gives the same bytes on each run, and varied content makes a lost or
        // swapped chunk show in the final comparison.
        new Random(7).NextBytes(body);
        var chunkSent = new SemaphoreSlim(0);
        var sendNext = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async c =>
        {
            c.Response.ContentLength64 = body.Length;
            for (var at = 0; at < body.Length; at += 100_000)
            {
                await c.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(100_000, body.Length - at)));
                await c.Response.OutputStream.FlushAsync();
                // Pauses after the first 100,000 of 1,300,000 bytes, which holds the client's
                // progress at no more than about 0.08 until the test releases sendNext.
                if (at == 0) { chunkSent.Release(); await sendNext.WaitAsync(); }
            }
            c.Response.Close();
        });
        var handler = new RecordingHandler(new byte[524288]);
        using var request = HttpRequest.Get(server.Url("/blob"));
        request.DownloadHandler = handler;
        request.Send();

        Assert.True(chunkSent.Wait(Generous));
        // The semaphore only shows that the server flushed its first chunk, not that the client
        // has read it. The loop therefore polls until bytes are counted, with a deadline so that a
        // stall fails the progress assertion instead of hanging.
        var deadline = DateTime.UtcNow + Generous;
        while (request.DownloadedBytes == 0 && DateTime.UtcNow < deadline)
            Thread.Yield();
        var partial = request.DownloadProgress; // part of the body is in, read from this thread
        Assert.True(partial is > 0f and < 1f, $"progress {partial}");
        Assert.False(request.IsDone);
        sendNext.Release();
        Assert.True(request.Wait(Generous));

        Assert.Equal(HttpResult.Success, request.Result);
        // The length is announced exactly once, with the full size, however many chunks follow.
        Assert.Equal([body.Length], handler.Lengths);
        Assert.Equal(body, handler.Received.ToArray());
        Assert.All(handler.ChunkSizes, n => Assert.InRange(n, 1, 524288));
        Assert.True(handler.SameBufferEveryTime);
        // The body went to the scripted handler, so the request itself has no text to offer.
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_handler_that_refuses_data_stops_the_request()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "some body"));
        using var request = HttpRequest.Get(server.Url("/"));
        // Refusing makes ReceiveData return false on its first call. The server replied 200, so
        // the failure comes from the handler alone and has a result of its own.
        request.DownloadHandler = new RecordingHandler(new byte[16]) { Refuse = true };
        Run(request);
        Assert.Equal(HttpResult.DataProcessingError, request.Result);
        Assert.Contains("stopped the download", request.Error);
    }

    [Fact]
    public void Blocking_on_a_thread_whose_context_never_runs_work_does_not_deadlock()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "ok"));
        string? text = null;
        // Runs on a thread of its own so that the context installed here does not leak into the
        // test runner's thread.
        var thread = new Thread(() =>
        {
            // Installed before Send, so a continuation that captured the current context would be
            // posted here and lost. Wait would then time out and text would stay null.
            SynchronizationContext.SetSynchronizationContext(new NeverRunsContext());
            using var request = HttpRequest.Get(server.Url("/")).Send();
            if (request.Wait(Generous)) text = request.Text;
        });
        thread.Start();
        Assert.True(thread.Join(Generous));
        Assert.Equal("ok", text);
    }

    /// <summary>Stands for a main thread busy in a blocking wait: posted work is never run.</summary>
    private sealed class NeverRunsContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) { }
        public override void Send(SendOrPostCallback d, object? state) { }
    }

    /// <summary>
    /// Keeps the buffer it hands to the base class, so each delivery can be checked by reference to
    /// use that very array.
    /// </summary>
    private sealed class RecordingHandler : ScriptedDownloadHandler
    {
        private readonly byte[] _buffer;

        public RecordingHandler(byte[] buffer) : base(buffer) => _buffer = buffer;

        public List<long> Lengths { get; } = [];
        public List<int> ChunkSizes { get; } = [];
        public MemoryStream Received { get; } = new();
        public bool SameBufferEveryTime { get; private set; } = true;
        public bool Refuse { get; init; }

        protected override void ReceiveContentLength(long contentLength) => Lengths.Add(contentLength);

        /// <summary>
        /// Copies the bytes out at once because the next chunk overwrites the same array, and takes
        /// only dataLength of them since the rest may be stale. Returning false asks the request to
        /// stop.
        /// </summary>
        protected override bool ReceiveData(byte[] data, int dataLength)
        {
            // The compound AND latches: a single foreign buffer leaves the flag false for good.
            SameBufferEveryTime &= ReferenceEquals(data, _buffer);
            ChunkSizes.Add(dataLength);
            Received.Write(data, 0, dataLength);
            return !Refuse;
        }
    }
}
