/*
 * Checks that FontCodepoints.ForText joins a fixed base set with the text's own characters,
 * without duplicates.
 */
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

public class FontCodepointsTests
{
    /// <summary>
    /// The emoji is a surrogate pair in the string and must come out as one code point, while the
    /// line break after it must be dropped.
    /// </summary>
    [Theory]
    [InlineData("", '?')]
    [InlineData("Brisa 你好，世界 — 欢迎", '—')]
    [InlineData("龘", '龘')]
    [InlineData("emoji 😀\nnext line", 0x1F600)]
    public void Question_mark_first_then_everything_needed_once(string text, int mustContain)
    {
        var list = FontCodepoints.ForText(text);

        Assert.Equal('?', list[0]);
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.Contains(mustContain, list);
        Assert.All("Az09 ~你们的是。", c => Assert.Contains(c, list));
        Assert.DoesNotContain('\n', list);
        // Printable ASCII, CJK punctuation and the 3,755 common characters.
        Assert.InRange(list.Count, 95 + 3755, 95 + 3755 + 40);
    }
}
