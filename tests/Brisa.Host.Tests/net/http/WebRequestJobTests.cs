using System.Text;
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Http;

namespace Brisa.Host.Tests.Net.Http;

/// <summary>Jobs against a real loopback server, polled by the manager on stepped frames.</summary>
[Collection(HttpJobCollection.Name)]
public sealed class WebRequestJobTests : IDisposable
{
    private const string Reply = "{\"ok\":1}";
    private readonly HttpJobWorld _world = new();
    private readonly string _upload = Path.GetTempFileName();

    public WebRequestJobTests() => File.WriteAllBytes(_upload, [1, 2, 3, 0xFF]);

    public void Dispose()
    {
        _world.Dispose();
        File.Delete(_upload);
    }

    public static TheoryData<string, bool, string, string, string, string> Bodies => new()
    {
        // method given, isFile, body text; method seen, content type start, body seen ("<file>" = the upload's bytes)
        { "GET", false, "", "GET", "", "" },
        { "get", false, "", "GET", "", "" },
        { "PATCH", false, "a=1", "GET", "", "" },
        { "POST", false, "a=1&b=两", "POST", "application/x-www-form-urlencoded", "a=1&b=两" },
        { "POST", true, "<file>", "POST", "multipart/form-data", "<file>" },
        { "PUT", false, "{\"x\":\"两\"}", "PUT", "application/octet-stream", "{\"x\":\"两\"}" },
        { "PUT", true, "<file>", "PUT", "application/octet-stream", "<file>" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_method_sends_its_body_and_the_callback_gets_the_success_wrapper_on_the_main_thread(
        string method, bool isFile, string body, string seenMethod, string contentType, string seenBody)
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var job = WebRequestManager.Request(server.Url("/api"), method, 30, "", isFile ? _upload : body, isFile, false)!;
        var calls = new List<(string? Text, int Thread)>();
        job.onResponse += j => calls.Add((j.Text, Environment.CurrentManagedThreadId));

        _world.FinishThenStep(job);

        Assert.Equal(("{\"code\":200,\"reason\":\"success\",\"data\":{\"ok\":1}}", Environment.CurrentManagedThreadId), Assert.Single(calls));
        Assert.Equal(Encoding.UTF8.GetBytes(job.Text!), job.Result);
        Assert.Empty(WebRequestManager.WebRequestList);
        var seen = Assert.Single(server.Seen);
        Assert.Equal(seenMethod, seen.Method);
        Assert.StartsWith(contentType, seen.ContentType ?? "");
        if (seenBody == "<file>")
        {
            var upload = File.ReadAllBytes(_upload);
            if (method == "PUT") Assert.Equal(upload, seen.Body);
            else Assert.Contains(Convert.ToHexString(upload), Convert.ToHexString(seen.Body));
        }
        else Assert.Equal(seenBody, Encoding.UTF8.GetString(seen.Body));
    }

    [Fact]
    public void A_delete_has_no_body_handler_so_its_data_is_an_empty_object()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 204, ""));
        var job = WebRequestManager.Request(server.Url("/item/7"), "DELETE", 30, "", "", false, false)!;
        _world.FinishThenStep(job);

        Assert.Equal("{\"code\":204,\"reason\":\"success\",\"data\":{}}", job.Text);
        Assert.Equal("DELETE", Assert.Single(server.Seen).Method);
    }

    [Fact]
    public void A_success_body_that_is_not_json_is_inserted_unquoted()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "plain text"));
        var job = WebRequestManager.Request(server.Url("/"), "GET", 30, "", "", false, false)!;
        _world.FinishThenStep(job);

        Assert.Equal("{\"code\":200,\"reason\":\"success\",\"data\":plain text}", job.Text);
    }

    [Fact]
    public void An_http_error_runs_the_callback_with_the_error_text_and_the_body_as_a_valid_json_string()
    {
        const string body = "{\"msg\":\"no \\\\ such\"}\n";
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 404, body));
        var job = WebRequestManager.Request(server.Url("/missing"), "GET", 30, "", "", false, false)!;
        string? text = null;
        job.onResponse += j => text = j.Text;
        _world.FinishThenStep(job);

        var wrapper = JsonNode.Parse(text!)!;
        Assert.Equal(404, (long)wrapper["code"]!);
        Assert.Equal("HTTP/1.1 404 Not Found", (string)wrapper["reason"]!);
        Assert.Equal(body, (string)wrapper["data"]!);
        Assert.Equal("", job.Error);
    }

    [Fact]
    public void A_network_error_sets_the_error_runs_no_callback_and_releases_the_job()
    {
        var job = WebRequestManager.Request($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/", "POST", 30, "", "a=1", false, false)!;
        var called = false;
        job.onResponse += _ => called = true;
        _world.FinishThenStep(job);

        Assert.Contains("Cannot connect to destination host", job.Error);
        Assert.False(called);
        Assert.Null(job.Text);
        Assert.Empty(WebRequestManager.WebRequestList);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public void A_header_name_the_client_cannot_send_ends_the_job_as_a_network_error_naming_it(string method)
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var job = WebRequestManager.Request(server.Url("/"), method, 30, "Bad Name: x", "a=1", false, false)!;
        _world.FinishThenStep(job);

        Assert.Contains("Bad Name", job.Error);
        Assert.Null(job.Text);
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void A_request_past_its_deadline_is_aborted_silently_on_the_scene_clock()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async c =>
        {
            await release.Task;
            await LoopbackHttpServer.Reply(c, 200, Reply);
        });
        try
        {
            var job = WebRequestManager.Request(server.Url("/slow"), "GET", 2, "", "", false, false)!;
            var called = false;
            job.onResponse += _ => called = true;

            for (var frame = 0; frame < 8; frame++) _world.Engine.Step(0.25);
            Assert.Equal(2.0, _world.Engine.Time.SceneTime);
            Assert.Single(WebRequestManager.WebRequestList); // exactly at the deadline: still waiting
            _world.Engine.Step(0.25);

            Assert.Empty(WebRequestManager.WebRequestList);
            Assert.False(called);
            Assert.Equal("", job.Error);
            Assert.Null(job.Text);
        }
        finally
        {
            release.SetResult();
        }
    }

    [Fact]
    public void Header_items_are_set_on_the_request_and_a_bare_crlf_costs_the_next_name_its_first_character()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var job = WebRequestManager.Request(server.Url("/"), "POST", 30, "X-One: 1\r\n X-Two: two words\r\nXX-Three: 3", "a", false, false)!;
        _world.FinishThenStep(job);

        var headers = Assert.Single(server.Seen).Headers;
        Assert.Equal(("1", "two words", "3", null), (headers["X-One"], headers["X-Two"], headers["X-Three"], headers["XX-Three"]));
    }

    [Fact]
    public void Jobs_finishing_in_one_frame_are_answered_newest_first_and_a_throwing_callback_is_logged_and_released()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var order = new List<int>();
        var jobs = Enumerable.Range(1, 3).Select(n =>
        {
            var job = WebRequestManager.Request(server.Url($"/{n}"), "GET", 30, "", "", false, false)!;
            job.onResponse += _ => order.Add(n);
            return job;
        }).ToArray();
        jobs[1].onResponse += _ => throw new InvalidOperationException("callback broke");

        _world.FinishThenStep(jobs);

        Assert.Equal([3, 2, 1], order);
        Assert.Empty(WebRequestManager.WebRequestList);
        Assert.True(_world.Logged(LogLevel.Exception, "callback broke"));
    }

    [Fact]
    public void A_job_started_by_a_callback_waits_for_the_next_frame()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var first = WebRequestManager.Request(server.Url("/first"), "GET", 30, "", "", false, false)!;
        WebRequestJob? second = null;
        first.onResponse += _ => second = WebRequestManager.Request(server.Url("/second"), "GET", 30, "", "", false, false);
        _world.FinishThenStep(first);

        Assert.Equal([second!], WebRequestManager.WebRequestList);
        _world.FinishThenStep(second!);
        Assert.Empty(WebRequestManager.WebRequestList);
        Assert.NotNull(second!.Text);
    }

    [Fact]
    public void A_missing_upload_file_gives_no_job_and_a_warning_without_the_query()
    {
        var missing = Path.Combine(Path.GetTempPath(), "brisa-no-such-upload.bin");
        var job = WebRequestManager.Request("http://127.0.0.1:1/up?token=secret", "POST", 30, "", missing, true, false);

        Assert.Null(job);
        Assert.Empty(WebRequestManager.WebRequestList);
        Assert.True(_world.Logged(LogLevel.Warning, $"[postDataAsyncFromOrbalWebRequest] url:http://127.0.0.1:1/up error:文件{missing}不存在,无法上传"));
        Assert.False(_world.Logged(LogLevel.Warning, "secret"));
    }

    [Fact]
    public void A_constructed_job_sends_nothing_until_DoRequest_and_is_polled_by_hand()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, Reply));
        var job = new WebRequestJob(server.Url("/"), "GET", 30, "", "", false, false);
        Assert.False(job.IsDone());
        Assert.Empty(server.Seen);

        job.DoRequest();
        _world.FinishThenStep(job);
        Assert.True(job.IsDone());
        job.Unload();

        Assert.Equal(1f, job.Progress);
        Assert.Equal("{\"code\":200,\"reason\":\"success\",\"data\":{\"ok\":1}}", job.Text);
        Assert.Empty(WebRequestManager.WebRequestList);
    }
}
