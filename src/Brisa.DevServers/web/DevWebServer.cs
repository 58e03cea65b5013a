using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisa.Engine.Logging;

namespace Brisa.DevServers.Web;

/// <summary>
/// The development servers' HTTP side on 127.0.0.1: handlers registered by path prefix (the longest matching prefix
/// answers), anything else 404. A handler that throws is logged and answered with 500, so one bad request never stops
/// the server.
/// </summary>
public sealed class DevWebServer : IDisposable
{
    // HttpListener cannot pick a free port itself; a probed port can be taken by someone else before we bind it.
    private const int BindAttempts = 20;

    private readonly HttpListener listener;
    private readonly List<(string Prefix, Func<HttpListenerContext, Task> Handler)> routes = [];
    private readonly Lock routesLock = new();
    private readonly Task acceptLoop;

    /// <summary>Starts listening on <paramref name="port"/> of 127.0.0.1; 0 picks a free one.</summary>
    public DevWebServer(int port = 0)
    {
        listener = Bind(port, out int bound);
        Port = bound;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Answers every request whose path starts with <paramref name="pathPrefix"/> ("/api/", "/patch/"), unless a
    /// longer registered prefix matches too. A prefix is registered once.
    /// </summary>
    public void Handle(string pathPrefix, Func<HttpListenerContext, Task> handler)
    {
        if (!pathPrefix.StartsWith('/'))
            throw new ArgumentException($"a path prefix starts with '/', got '{pathPrefix}'", nameof(pathPrefix));
        lock (routesLock)
        {
            if (routes.Exists(r => r.Prefix == pathPrefix))
                throw new InvalidOperationException($"the path prefix '{pathPrefix}' already has a handler");
            routes.Add((pathPrefix, handler));
            routes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        }
    }

    /// <summary>Answers with <paramref name="status"/> and the bytes, then closes the response.</summary>
    public static async Task Reply(HttpListenerContext context, int status, string contentType, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        if (context.Request.HttpMethod != "HEAD")
            await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    /// <summary>Answers with <paramref name="status"/> and a JSON text.</summary>
    public static Task ReplyJson(HttpListenerContext context, int status, string json) =>
        Reply(context, status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));

    public void Dispose()
    {
        listener.Close();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private static HttpListener Bind(int port, out int bound)
    {
        for (int attempt = 1; ; attempt++)
        {
            bound = port != 0 ? port : FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{bound}/");
            try
            {
                candidate.Start();
                return candidate;
            }
            catch (HttpListenerException) when (port == 0 && attempt < BindAttempts)
            {
                candidate.Close();
            }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        string path = context.Request.Url?.AbsolutePath ?? "/";
        Func<HttpListenerContext, Task>? handler = null;
        lock (routesLock)
            handler = routes.Find(r => path.StartsWith(r.Prefix, StringComparison.Ordinal)).Handler;
        try
        {
            if (handler is null)
                await ReplyJson(context, 404, "{\"error\":\"no such path\"}");
            else
                await handler(context);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away mid-answer; nothing to tell it.
        }
        catch (Exception e)
        {
            Log.Error($"dev web server: {context.Request.HttpMethod} {path} failed: {e.Message}");
            try { await ReplyJson(context, 500, "{\"error\":\"server error\"}"); }
            catch (Exception late) when (late is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { }
        }
    }
}
