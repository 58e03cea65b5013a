/*
 * Starts a real DevWebServer or the embedded servers in each test and calls them over loopback
 * HTTP through one shared client. Handlers are registered before the first request, and the tests
 * append paths without a leading slash because the base URL already ends in one. The checks cover
 * which prefix wins, what a failing handler answers, and which address the web side reports.
 */
using System.Net;
using Brisa.DevServers.Session;
using Brisa.DevServers.Web;

namespace Brisa.Host.Tests.Net.Session;

/// <summary>The development servers' HTTP side: routing by the longest prefix, and bad handlers kept apart.</summary>
public class DevWebServerTests
{
    private static readonly HttpClient Client = new();

    [Fact]
    public async Task Requests_go_to_the_longest_matching_prefix_and_the_rest_get_404()
    {
        using var web = new DevWebServer();
        web.Handle("/api/", c => DevWebServer.ReplyJson(c, 200, "{\"who\":\"api\"}"));
        // Both prefixes match /api/friends?page=2. The longer one has to win, and the query string
        // must not spoil the match.
        web.Handle("/api/friends", c => DevWebServer.ReplyJson(c, 200, "{\"who\":\"friends\"}"));

        Assert.Equal("{\"who\":\"friends\"}", await Client.GetStringAsync(web.Url + "api/friends?page=2"));
        Assert.Equal("{\"who\":\"api\"}", await Client.GetStringAsync(web.Url + "api/other"));
        using var missing = await Client.GetAsync(web.Url + "nothing");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Throws<InvalidOperationException>(() => web.Handle("/api/", c => Task.CompletedTask));
        // A prefix without its leading slash is refused as a bad argument, while a prefix
        // registered twice is refused as an invalid operation.
        Assert.Throws<ArgumentException>(() => web.Handle("api", c => Task.CompletedTask));
    }

    [Fact]
    public async Task A_throwing_handler_answers_500_and_the_server_goes_on()
    {
        using var web = new DevWebServer();
        // The lambda throws before it returns a task, so the server has to guard the call itself
        // as well as the awaited result.
        web.Handle("/bad", _ => throw new InvalidDataException("broken table"));
        web.Handle("/good", c => DevWebServer.ReplyJson(c, 200, "{}"));

        using var bad = await Client.GetAsync(web.Url + "bad");
        Assert.Equal(HttpStatusCode.InternalServerError, bad.StatusCode);
        Assert.Equal("{}", await Client.GetStringAsync(web.Url + "good"));
    }

    [Fact]
    public void The_embedded_servers_start_their_web_side_on_loopback()
    {
        using var servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0 });
        Assert.Equal($"http://127.0.0.1:{servers.Web.Port}/", servers.WebUrl);
        // The URL comparison would also hold for port 0, so this check shows that a real port was
        // bound.
        Assert.NotEqual(0, servers.Web.Port);
    }
}
