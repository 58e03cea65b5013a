using Brisa.Engine.Logging;
using Brisa.Host.Net.Http;
using Brisa.Lua;

namespace Brisa.Host.Tests.Net.Http;

/// <summary>Scripts start jobs and receive their responses through the generated bindings in a real Lua VM.</summary>
[Collection(HttpJobCollection.Name)]
public sealed class WebRequestLuaTests : IDisposable
{
    private readonly HttpJobWorld _world = new();
    private readonly LuaEnv _lua = new();
    private readonly LoopbackHttpServer _server = new(c => LoopbackHttpServer.Reply(c, 200, "{\"n\":" + c.Request.Headers["X-N"] + "}"));

    public WebRequestLuaTests() => _lua.DoString($"M = CS.Brisa.Host.Net.Http.WebRequestManager url = '{_server.Url("/lua")}'");

    public void Dispose()
    {
        _server.Dispose();
        _lua.Dispose();
        _world.Dispose();
    }

    private WebRequestJob Job(string global) => Assert.IsType<WebRequestJob>(_lua.Globals[global]);

    [Fact]
    public void A_script_requests_with_headers_and_reads_the_wrapper_in_its_callback()
    {
        _lua.DoString("""
            job = M.Request(url, "GET", 30, "X-N: 7", "", false, false)
            job.onResponse:Add(function(j) got = j.Text .. "|" .. j.url .. "|" .. j.timeout end)
            """);
        _world.FinishThenStep(Job("job"));

        Assert.Equal("{\"code\":200,\"reason\":\"success\",\"data\":{\"n\":7}}|" + _server.Url("/lua") + "|30", _lua.Globals["got"]);
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_its_job_released_in_the_same_frame()
    {
        _lua.DoString("""
            job = M.Request(url, "GET", 30, "X-N: 1", "", false, false)
            job.onResponse:Add(function(j) error("script callback broke") end)
            """);
        _world.FinishThenStep(Job("job"));

        Assert.Empty(WebRequestManager.WebRequestList);
        Assert.True(_world.Logged(LogLevel.Exception, "script callback broke"));
        Assert.NotNull(Job("job").Text);
    }

    [Fact]
    public void A_missing_upload_file_returns_nil_to_the_script()
    {
        var result = _lua.DoString("return M.Request(url, 'POST', 30, '', '/no/such/brisa/file', true, false) == nil");
        Assert.Equal(new object?[] { true }, result);
    }
}
