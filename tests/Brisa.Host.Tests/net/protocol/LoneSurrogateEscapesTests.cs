/*
 * Checks that JSON escapes naming half a surrogate pair are replaced before parsing, since such a
 * half has no valid UTF-8 form. The first test works on raw bytes through
 * LoneSurrogateEscapes.Replace; the second goes through MessageProtocol.parseObject and back to
 * text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class LoneSurrogateEscapesTests
{
    [Theory]
    [InlineData("""{"t":"\ud800"}""", """{"t":"\uFFFD"}""")]
    [InlineData("""{"t":"a\uDC00b"}""", """{"t":"a\uFFFDb"}""")]
    [InlineData("""{"t":"\ude00\ud83d"}""", """{"t":"\uFFFD\uFFFD"}""")]            // halves in the wrong order
    [InlineData("""{"t":"\ud800\ud83d\ude00"}""", """{"t":"\uFFFD\ud83d\ude00"}""")]  // a lone half before a pair
    [InlineData("""{"t":"\ud800\u0041"}""", """{"t":"\uFFFD\u0041"}""")]
    [InlineData("""{"\ud800":1}""", """{"\uFFFD":1}""")]                               // names too
    [InlineData("""{"t":"\ud83d\ude00"}""", """{"t":"\ud83d\ude00"}""")]
    [InlineData("""{"t":"\\ud800"}""", """{"t":"\\ud800"}""")]                         // an escaped backslash, then letters
    [InlineData("""{"t":"\\\ud800"}""", """{"t":"\\\uFFFD"}""")]
    [InlineData("""{"t":"\"\n\u00e9"}""", """{"t":"\"\n\u00e9"}""")]
    [InlineData("""{"t":"\ud8""", """{"t":"\ud8""")]                                   // truncated: left to the parser
    [InlineData("""{"t":"\uZZZZ"}""", """{"t":"\uZZZZ"}""")]
    [InlineData("\\", "\\")]
    public void Lone_surrogate_escapes_become_the_replacement_character(string json, string expected)
    {
        Assert.Equal(expected, Encoding.UTF8.GetString(LoneSurrogateEscapes.Replace(Encoding.UTF8.GetBytes(json))));
    }

    [Fact]
    public void Parsed_bodies_with_lone_surrogates_read_and_write_without_failing()
    {
        var body = MessageProtocol.parseObject("""{"t":"x\ud800","\udc00":[1]}"""u8, "body");
        Assert.Equal("x\uFFFD", (string)body["t"]!);
        // The writer emits U+FFFD as the character itself, not as an escape.
        Assert.Equal("{\"t\":\"x\uFFFD\",\"\uFFFD\":[1]}", JsonBodyEncoder.ToText(body));
    }
}
