using System.Diagnostics;
using System.Text;
using Brisa.Lua.Modules;

namespace Brisa.Lua.Tests;

/// <summary>
/// Runs each script of tests/lua/differential under our host and under the system's lua5.4 with the C modules
/// (Debian's lua-filesystem and lua-socket); the two transcripts, one line per case, must be the same.
/// </summary>
public class DifferentialTests
{
    [ReferenceLuaTheory("lfs", "mime.core")]
    [InlineData("lfs")]
    [InlineData("mime")]
    public void Transcript_matches_the_C_library(string script)
    {
        string ours = Run(script, RunOurs);
        string reference = Run(script, ReferenceLua.Run);
        var a = reference.Split('\n');
        var b = ours.Split('\n');
        var report = new StringBuilder();
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "<missing>", y = i < b.Length ? b[i] : "<missing>";
            if (x != y) report.Append("C:    ").AppendLine(x).Append("ours: ").AppendLine(y);
        }
        Assert.True(report.Length == 0, "transcripts differ:\n" + report);
        Assert.True(a.Length > 10, "the reference transcript is too short to compare:\n" + reference);
    }

    static string Run(string script, Func<string, string, string> runner)
    {
        string scratch = Directory.CreateTempSubdirectory("brisa-diff-").FullName;
        try { return runner(Path.Combine(ReferenceLua.Root, "differential", script + ".lua"), scratch); }
        finally { Directory.Delete(scratch, true); }
    }

    static string RunOurs(string path, string scratch)
    {
        using var env = new LuaEnv();
        NativeModules.Register(env);
        env.AddLoader((ref string name) =>
        {
            string file = Path.Combine(ReferenceLua.Root, name.Replace('.', '/') + ".lua");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        });
        env.Globals.Set("SCRATCH", scratch);
        return (string)env.DoString(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path))[0]!;
    }
}

/// <summary>The system's lua5.4 with the C modules, when installed.</summary>
static class ReferenceLua
{
    public static readonly string Root = Path.Combine(RepositoryFolders.Root, "tests", "lua");

    /// <summary>Why the reference cannot run (lua5.4 or a module missing), or null when it can.</summary>
    public static string? MissingReason(string[] modules)
    {
        foreach (string module in modules)
        {
            try
            {
                var (code, _, error) = Exec("-e", "require '" + module + "'");
                if (code != 0) return "lua5.4 cannot load the C module '" + module + "' (apt-get install lua-filesystem lua-socket): " + error.Trim();
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return "lua5.4 is not installed (apt-get install lua5.4 lua-filesystem lua-socket)";
            }
        }
        return null;
    }

    /// <summary>Runs a differential script under lua5.4 and returns the transcript it returns.</summary>
    public static string Run(string path, string scratch)
    {
        string prelude = "package.path = " + Quote(Root + "/?.lua;") + " .. package.path; SCRATCH = " + Quote(scratch);
        var (code, output, error) = Exec("-e", prelude, "-e", "io.write(dofile(" + Quote(path) + "))");
        Assert.True(code == 0, "lua5.4 failed on " + path + ":\n" + error);
        return output;
    }

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static (int Code, string Output, string Error) Exec(params string[] args)
    {
        var info = new ProcessStartInfo("lua5.4") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, error.Result);
    }
}

/// <summary>A theory that is skipped, with the reason, when the reference Lua or one of its modules is missing.</summary>
public sealed class ReferenceLuaTheoryAttribute : TheoryAttribute
{
    public ReferenceLuaTheoryAttribute(params string[] modules) => Skip = ReferenceLua.MissingReason(modules)!;
}
