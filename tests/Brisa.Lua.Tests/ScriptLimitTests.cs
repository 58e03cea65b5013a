/*
 * Runs Lua chunks that would never return, or would allocate without bound, and checks that
 * DoString throws a LuaException and that the same LuaEnv can be used afterwards. The script lists
 * feed the theories; WithHostFunctions adds the globals the runaway scripts call, and
 * AssertStillWorks is the shared check that the state survived. The last two tests set a default
 * environment beside one with AllowPrograms, for the functions that run programs and for native
 * modules found by require.
 */
using Brisa.Lua;

namespace Brisa.Lua.Tests;

/// <summary>Runaway scripts stopped from another thread or by the call time limit, the memory limit, and the program functions.</summary>
public class ScriptLimitTests
{
    /// <summary>Scripts that never return on their own; each calls <c>started()</c> first.</summary>
    public static TheoryData<string> Runaways => new()
    {
        "started() while true do end",
        // Catching the error does not let the call go on.
        "started() while true do pcall(function() while true do end end) end",
        "started() local n = 0 while true do local ok = pcall(error, 'x') n = n + 1 end",
        // Through a host function that calls back into Lua.
        "started() run(function() while true do end end)",
    };

    /// <summary>
    /// The caller owns both objects: it disposes the environment, and it must keep the event alive
    /// for as long as a script may call started().
    /// </summary>
    static LuaEnv WithHostFunctions(LuaEnvOptions options, ManualResetEventSlim started)
    {
        var env = new LuaEnv(options);
        env.Globals.Set("started", new Action(started.Set));
        // Call enters Lua again from inside a host function, so a stop has to unwind inner Lua,
        // this delegate and outer Lua before DoString can throw.
        env.Globals.Set("run", new Action<LuaFunction>(f => f.Call()));
        return env;
    }

    /// <summary>
    /// The three calls cover different leftovers: a plain result, a loop long enough for a
    /// lingering stop request or used-up time to end it, and a pcall showing that ordinary errors
    /// can still be caught.
    /// </summary>
    static void AssertStillWorks(LuaEnv env)
    {
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
        // The sum is 1000000 * 1000001 / 2 = 500000500000, and it comes back as a long because the
        // loop counts in Lua integers.
        Assert.Equal(500000500000L, env.DoString("local s = 0 for i = 1, 1e6 do s = s + i end return s")[0]);
        // Level 0 tells error to add no position, so the message is exactly "caught".
        Assert.Equal(new object?[] { false, "caught" }, env.DoString("return pcall(error, 'caught', 0)"));
    }

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_stop_request_from_another_thread_ends_a_runaway_call(string script)
    {
        using var started = new ManualResetEventSlim();
        using var env = WithHostFunctions(new LuaEnvOptions(), started);
        var stopper = new Thread(() =>
        {
            // The request must arrive while the script runs. One sent before the call would not
            // touch it, as the next test shows, and the script would then never end.
            started.Wait();
            env.Interrupt();
        });
        stopper.Start();

        var e = Assert.Throws<LuaException>(() => env.DoString(script, "runaway"));
        // Once the thread has ended, no Interrupt can still be under way when the environment is
        // used again and then disposed.
        stopper.Join();

        Assert.Contains(LuaEnv.InterruptedMessage, e.Message);
        Assert.Contains("runaway", e.LuaTraceback);
        AssertStillWorks(env);
    }

    [Fact]
    public void A_stop_request_between_calls_touches_no_later_call()
    {
        using var env = new LuaEnv();
        env.Interrupt();
        // A million iterations give a request kept from before the call plenty of time to show
        // itself as an exception.
        Assert.Equal(500000500000L, env.DoString("local s = 0 for i = 1, 1e6 do s = s + i end return s")[0]);
    }

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_call_past_the_call_time_limit_ends_with_an_error_naming_the_limit(string script)
    {
        using var started = new ManualResetEventSlim();
        // The 200 ms appear as "0.2 s" in the expected message, so the two must change together.
        // Nothing waits on the event here; it is passed because the scripts call started().
        using var env = WithHostFunctions(new LuaEnvOptions { CallTimeLimit = TimeSpan.FromMilliseconds(200) }, started);

        var e = Assert.Throws<LuaException>(() => env.DoString(script, "runaway"));

        Assert.Contains("script call ran past the call time limit of 0.2 s", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("runaway", e.LuaTraceback);
        // Each call has the whole limit: the next one starts afresh.
        AssertStillWorks(env);
    }

    /// <summary>
    /// In bytes: 32 * 1048576 = 33554432. The hog that asks for 1 &lt;&lt; 30 bytes in one string
    /// is therefore refused at its first allocation, while the looping ones climb to the limit step
    /// by step.
    /// </summary>
    const long MemoryLimit = 32 << 20;

    /// <summary>What the state may hold past the limit: the one host result that went over it (the script then stops).</summary>
    const long HostOverdraft = 64 << 10;

    /// <summary>Scripts that allocate without bound.</summary>
    public static TheoryData<string> Hogs => new()
    {
        "local t = {} while true do t[#t + 1] = string.rep('x', 1000) .. #t end",
        "local s = 'x' while true do s = s .. s end",
        "return string.rep('x', 1 << 30)",
        // The host pushes its strings past the limit (that cannot fail); then the script pays.
        "local t = {} while true do t[#t + 1] = make(1000) end",
        "local t = {} for i = 1, 1e5 do t[i] = false end for i = 1, 1e5 do t[i] = make(1000) end",
    };

    [Theory]
    [MemberData(nameof(Hogs))]
    public void A_script_allocating_without_bound_gets_not_enough_memory_and_the_environment_goes_on(string script)
    {
        using var env = new LuaEnv(new LuaEnvOptions { MemoryLimit = MemoryLimit });
        env.Globals.Set("make", new Func<int, string>(n => new string('y', n)));

        var e = Assert.Throws<LuaException>(() => env.DoString(script, "hog"));

        Assert.EndsWith("not enough memory", e.Message);
        // Measured before any forced collection, so garbage the script left behind counts too. The
        // upper bound is 33554432 + 65536 = 33619968 bytes.
        Assert.InRange(env.MemoryInUse, 0, MemoryLimit + HostOverdraft);
        // The same script now fails inside Lua: load compiles it and pcall catches the error, so
        // DoString returns normally. The string.rep at the end has to allocate after the failure,
        // which shows that the running chunk can go on as well.
        var caught = env.DoString($"local ok, m = pcall(load({Quote(script)})) return ok, m, #string.rep('z', 1000)");
        Assert.Equal(false, caught[0]);
        Assert.EndsWith("not enough memory", (string)caught[1]!);
        Assert.Equal(1000L, caught[2]);
        // The failed scripts' tables are unreachable by now, so a full collection must bring the
        // state below 32 MiB / 8 = 4 MiB. A higher figure would mean that something still holds
        // them.
        env.FullGc();
        Assert.InRange(env.MemoryInUse, 0, MemoryLimit / 8);
        AssertStillWorks(env);
    }

    /// <summary>
    /// The two equals signs let a script contain "]]", as in t[s[1]], without ending the literal
    /// early. A script that itself contains "]==]" cannot be quoted this way.
    /// </summary>
    static string Quote(string s) => "[==[" + s + "]==]";

    /// <summary>The functions that run programs, a call of each, and what the call may give when it is allowed.</summary>
    public static TheoryData<string, string, object?[][]> ProgramCalls => new()
    {
        { "os.execute", "local ok, how, code = os.execute('exit 0') return ok, how, code", [[true, "exit", 0L]] },
        // KeraLua's Linux library is built without popen, which Lua then reports itself.
        { "io.popen", "local ok, f = pcall(io.popen, 'echo hi') if not ok then return f end local s = f:read('a') f:close() return s", [["hi\n"], ["'popen' not supported"]] },
        { "package.loadlib", "local f, m, where = package.loadlib('/nonexistent/lib.so', 'f') return f, where", [[null, "open"]] },
    };

    [Theory]
    [MemberData(nameof(ProgramCalls))]
    public void Running_programs_is_refused_unless_the_development_setting_allows_it(string function, string call, object?[][] allowed)
    {
        using var env = new LuaEnv();
        // The io.popen script catches its own error, which would hide the refusal from DoString.
        // The replacement takes the pcall away but keeps "true" as the first value, so the rest of
        // the script fits; the other two calls lack this text and run unchanged.
        var e = Assert.Throws<LuaException>(() => env.DoString(call.Replace("pcall(io.popen, 'echo hi')", "true, io.popen('echo hi')", StringComparison.Ordinal), "program"));
        Assert.StartsWith($"[string \"program\"]:1: {function} is unavailable", e.Message);
        Assert.Contains("AllowPrograms", e.Message);

        using var development = new LuaEnv(new LuaEnvOptions { AllowPrograms = true });
        // One matching row is enough, which is how io.popen may either give the output or report
        // that it is not supported.
        Assert.Contains(development.DoString(call, "program"), allowed);
    }

    [Fact]
    public void Require_loads_no_native_library_unless_programs_are_allowed()
    {
        string dir = Directory.CreateTempSubdirectory("brisa-cpath-").FullName;
        try
        {
            // The file exists but cannot be loaded, so the error tells whether require got as far
            // as opening it.
            File.WriteAllText(Path.Combine(dir, "native.so"), "not a library");
            // An empty package.path leaves no Lua file to be found, and "?" stands for the module
            // name, so the only candidate from these two paths is native.so in the temporary
            // folder.
            string require = $"package.path = '' package.cpath = [[{dir}/?.so]] require 'native'";

            using var env = new LuaEnv();
            var refused = Assert.Throws<LuaException>(() => env.DoString(require));
            Assert.Contains("module 'native' not found", refused.Message);
            // Lua's "not found" message lists the files it tried, so the missing folder name shows
            // that package.cpath was not searched.
            Assert.DoesNotContain(dir, refused.Message);

            using var development = new LuaEnv(new LuaEnvOptions { AllowPrograms = true });
            var tried = Assert.Throws<LuaException>(() => development.DoString(require));
            Assert.Contains($"error loading module 'native' from file '{dir}/native.so'", tried.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
