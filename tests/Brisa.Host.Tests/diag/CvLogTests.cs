using Brisa.Host.Diag;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class CvLogTests : IDisposable
{
    private readonly DiagWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Both_forms_append_a_dated_header_and_the_content()
    {
        var folder = Directory.CreateDirectory(Path.Combine(world.Root, "other")).FullName;

        CvLog.Log("one");
        CvLog.Log("two");
        CvLog.Log(folder, "elsewhere");

        var lines = File.ReadAllLines(Path.Combine(world.Engine.Paths.PersistentDataPath, CvLog.logName));
        Assert.Equal(4, lines.Length);
        Assert.All(new[] { lines[0], lines[2] }, l => Assert.StartsWith("日志文件创建的时间:", l));
        Assert.Equal(("one", "two"), (lines[1], lines[3]));
        Assert.Equal("elsewhere", File.ReadAllLines(Path.Combine(folder, "Log.txt"))[1]);
    }
}
