using System.Text.Json;

namespace Brisa.App.Tests;

/// <summary>A process killed while its scripts write a file leaves the file whole.</summary>
public class KilledWriteTests
{
    const int Rows = 16, RowLength = 1000;

    /// <summary>
    /// A game that dumps a table of <see cref="Rows"/> strings (16 KB of JSON) to <paramref name="target"/> over and over,
    /// with its version twice: first and last.
    /// </summary>
    static string DumpingGame(string target) => $$"""
        local json = require 'rapidjson'
        local rows = {}
        for i = 1, {{Rows}} do rows[i] = string.rep(string.char(97 + i % 26), {{RowLength}}) end
        local version = 0
        local M = {}
        function M.Main() end
        function M.Update()
          for _ = 1, 100 do
            version = version + 1
            assert(json.dump({ version = version, rows = rows, last = version }, [[{{target}}]]))
          end
          print("dumped " .. version)
        end
        return M
        """;

    [Fact]
    public void A_kill_during_rapidjson_dump_leaves_the_old_or_the_new_file_whole()
    {
        using var folder = GameFolder.WithEntry("");
        string target = Path.Combine(folder.Path, "state.json");
        folder.Write("game/MainNew.lua", DumpingGame(target));
        var random = new Random(20240611);
        for (int run = 0; run < 12; run++)
        {
            int delay = random.Next(0, 400);
            Timer? killer = null;
            var options = new AppRunOptions
            {
                WithoutDisplay = true,
                OnLine = (process, line) =>
                {
                    if (killer is not null || !line.StartsWith("dumped ", StringComparison.Ordinal)) return;
                    killer = new Timer(_ => KillQuietly(process), null, delay, Timeout.Infinite);
                },
            };
            var result = AppRun.Start(["--headless", "--content", folder.Path], options);
            killer?.Dispose();
            Assert.True(killer is not null, result.ToString());

            using var written = JsonDocument.Parse(File.ReadAllBytes(target));
            var root = written.RootElement;
            Assert.Equal(Rows, root.GetProperty("rows").GetArrayLength());
            Assert.All(root.GetProperty("rows").EnumerateArray(), row => Assert.Equal(RowLength, row.GetString()!.Length));
            Assert.Equal(root.GetProperty("version").GetInt64(), root.GetProperty("last").GetInt64());
        }
    }

    /// <summary>Kills from a timer thread, where an exception would end the test process; a run already over is fine.</summary>
    static void KillQuietly(System.Diagnostics.Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
    }
}
