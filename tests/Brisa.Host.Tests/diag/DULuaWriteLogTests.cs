using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Diag;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class DULuaWriteLogTests : IDisposable
{
    private readonly DiagWorld world = new();
    private DateTime now = new(2026, 3, 9, 14, 5, 7, 42);

    public DULuaWriteLogTests() => DULuaWriteLog.Now = () => now;

    public void Dispose()
    {
        DULuaWriteLog.Now = () => DateTime.Now;
        world.Dispose();
    }

    private string LogFolder => world.Engine.Paths.PersistentDataPath + "/Log";

    /// <summary>One run of the game: the writer is created, logs are delivered, and the writer goes away.</summary>
    private DULuaWriteLog Run(params (LogLevel Level, string Message, string Trace)[] entries)
    {
        var writer = new SceneNode(world.Engine, "log").AddComponent<DULuaWriteLog>();
        foreach (var (level, message, trace) in entries)
            Log.Write(level, message, trace);
        Log.Deliver();
        EngineObject.Destroy(writer.Node);
        world.Engine.Step(0.02);
        Log.Write(LogLevel.Info, "after the run", "");
        Log.Deliver();
        return writer;
    }

    [Theory]
    [InlineData(LogLevel.Error, "[2026-03-09 14:05:07.042] boom \n stackTrace = at f()  type = Error\n")]
    [InlineData(LogLevel.Warning, "[2026-03-09 14:05:07.042] boom \n stackTrace = at f()  type = Warning\n")]
    [InlineData(LogLevel.Exception, "[2026-03-09 14:05:07.042] boom \n stackTrace = at f()  type = Exception\n")]
    [InlineData(LogLevel.Info, "[2026-03-09 14:05:07.042] boom \n \n")]
    [InlineData(LogLevel.Assert, "[2026-03-09 14:05:07.042] boom \n \n")]
    public void Each_level_writes_its_line_to_the_file_named_by_the_date(LogLevel level, string expected)
    {
        var writer = Run((level, "boom", "at f()"));

        Assert.Equal(LogFolder + "/2026-03-09.txt", writer.logPath);
        Assert.Equal(expected, File.ReadAllText(writer.logPath).Replace(Environment.NewLine, "\n"));
    }

    [Fact]
    public void Runs_of_the_same_day_append_and_a_new_day_keeps_only_its_own_file()
    {
        Run((LogLevel.Info, "first run", ""));
        Directory.CreateDirectory(LogFolder);
        File.WriteAllText(LogFolder + "/notes.txt", "not a log of today");
        now = now.AddHours(2);
        var second = Run((LogLevel.Info, "second run", ""));
        var sameDay = File.ReadAllText(second.logPath);
        Assert.True(sameDay.IndexOf("first run", StringComparison.Ordinal) is >= 0 and var i && sameDay.IndexOf("second run", StringComparison.Ordinal) > i, sameDay);
        Assert.Equal(["2026-03-09.txt"], Directory.GetFiles(LogFolder).Select(Path.GetFileName));

        now = now.AddDays(1);
        var nextDay = Run((LogLevel.Info, "next day", ""));

        Assert.Equal(["2026-03-10.txt"], Directory.GetFiles(LogFolder).Select(Path.GetFileName));
        Assert.DoesNotContain("first run", File.ReadAllText(nextDay.logPath));
    }
}
