using Brisa.ApiReference;

namespace Brisa.Host.Tests.Docs;

public class LuaApiReferenceDocTests
{
    [Fact]
    public void Checked_in_reference_matches_the_build()
    {
        string path = Path.Combine(RepositoryFolders.Root, "docs", "lua-api.md");
        string[] expected = ApiReferenceDocument.Text().Split('\n');
        string[] actual = File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n").Split('\n') : ["(missing)"];
        int line = 0;
        while (line < expected.Length && line < actual.Length && expected[line] == actual[line]) line++;
        if (line == expected.Length && line == actual.Length) return;
        Assert.Fail("docs/lua-api.md differs from what this build generates (first at line " + (line + 1) + ": expected \""
            + (line < expected.Length ? expected[line] : "end of file") + "\", found \"" + (line < actual.Length ? actual[line] : "end of file")
            + "\"). Regenerate it from the repository root: " + ApiReferenceDocument.Command);
    }
}
