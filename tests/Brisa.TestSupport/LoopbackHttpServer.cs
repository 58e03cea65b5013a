/*
 * Answers HTTP requests on loopback for tests. The constructor starts the listener and AcceptLoop,
 * which gives each request a task of its own; Serve reads the body, records the request in Seen
 * and then awaits the handler. The handler must send the response itself, for which Reply is a
 * shortcut. Dispose stops the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Brisa.TestSupport;

/// <summary>What the server saw of one request.</summary>
public sealed record SeenRequest(string Method, string Path, string? ContentType, byte[] Body, WebHeaderCollection Headers);

/// <summary>An HTTP server on 127.0.0.1 and a free port; each request is recorded, then answered by the test's handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public List<SeenRequest> Seen { get; } = [];

    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the number has to be read before Stop, while the socket
        // is still bound.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext context, int status, string body)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        // The length counts bytes, not characters: "é" is one character but two bytes in UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending GetContextAsync throw, so this is the
                // loop's normal way out.
                return;
            }
            // Not awaited, so a slow handler does not hold up the next request, and handlers can
            // overlap.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var body = new MemoryStream();
        // This drains the request stream, so a handler that needs the body finds it in Seen, not
        // in InputStream.
        await context.Request.InputStream.CopyToAsync(body);
        // Requests are served in parallel and List is not thread-safe; the list itself is the lock
        // object.
        lock (Seen)
            Seen.Add(new SeenRequest(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType,
                body.ToArray(), (WebHeaderCollection)context.Request.Headers));
        try
        {
            await _handler(context);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (an aborted request).
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(10));
    }
}
