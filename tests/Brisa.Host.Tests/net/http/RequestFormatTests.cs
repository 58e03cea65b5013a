using System.Text.Json.Nodes;
using Brisa.Host.Net.Http;

namespace Brisa.Host.Tests.Net.Http;

/// <summary>The header text format and the response wrapper, as pure functions.</summary>
public sealed class RequestFormatTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("A: 1", "A=1")]
    [InlineData("A: 1\r\n B: 2", "A=1|B=2")]
    [InlineData("A: 1\r\nBee: 2", "A=1|ee=2")]
    [InlineData("Auth: Bearer a:b\r\n X: ", "Auth=Bearer a:b|X=")]
    [InlineData("A:1", "A=")] // the character after ":" is always skipped
    [InlineData("A: 1\r\n B:", "A=1")] // a last name without a value is ignored
    [InlineData("A: 1\r\n", "A=1")]
    [InlineData("no colon at all", "")]
    public void Header_text_splits_into_items(string headerString, string expected)
    {
        var items = WebRequestJob.ParseHeaders(headerString).Select(h => h.Name + "=" + h.Value);
        Assert.Equal(expected, string.Join("|", items));
    }

    [Theory]
    [InlineData(false, 200, "", "{\"a\":[1]}", "{\"code\":200,\"reason\":\"success\",\"data\":{\"a\":[1]}}")]
    [InlineData(false, 201, "", null, "{\"code\":201,\"reason\":\"success\",\"data\":{}}")]
    [InlineData(true, 500, "HTTP/1.1 500 Internal Server Error", "oops", "{\"code\":500,\"reason\":\"HTTP/1.1 500 Internal Server Error\",\"data\":\"oops\"}")]
    [InlineData(true, 403, "HTTP/1.1 403 Forbidden", null, "{\"code\":403,\"reason\":\"HTTP/1.1 403 Forbidden\",\"data\":{}}")]
    [InlineData(true, 400, "bad \"x\"", "{\"e\":\"\\\\\"}", "{\"code\":400,\"reason\":\"bad \\\"x\\\"\",\"data\":\"{\\\"e\\\":\\\"\\\\\\\\\\\"}\"}")]
    public void The_wrapper_carries_code_reason_and_data(bool isHttpError, long code, string error, string? body, string expected)
    {
        var text = WebRequestJob.ResponseText(isHttpError, code, error, body);
        Assert.Equal(expected, text);
        if (isHttpError)
            Assert.Equal((error, body), ((string)JsonNode.Parse(text)!["reason"]!, body is null ? null : (string?)JsonNode.Parse(text)!["data"]));
    }
}
