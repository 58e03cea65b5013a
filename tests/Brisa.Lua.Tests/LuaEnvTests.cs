/*
 * Checks the contract of LuaEnv as a host sees it: value conversion, module loading, error
 * reporting, isolation and lifetime. Each test builds its own environment, so globals, loaders and
 * metatables set in one cannot reach another. Errors are expected as LuaException, while misuse by
 * the host, such as a disposed environment or a table from a foreign one, gives the matching .NET
 * exception. Several tests run a further chunk after a failure, because an environment has to stay
 * usable once an error has been caught.
 */
using System.Text;
using Brisa.Lua;
using Brisa.Lua.Native;

namespace Brisa.Lua.Tests;

public class LuaEnvTests
{
    [Fact]
    public void DoString_returns_results_with_lua_types()
    {
        using var env = new LuaEnv();
        var r = env.DoString("return 1, 2.5, 'x', true, nil, {1}");
        // The nil in fifth place still takes a slot, so the array has six entries and the table
        // sits at index 5.
        Assert.Equal(6, r.Length);
        // Lua integers arrive boxed as long and floats as double, so the expected value must be
        // 1L; a boxed int would not be equal.
        Assert.Equal(1L, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        Assert.Equal(1L, ((LuaTable)r[5]!).Get<long>(1));
    }

    [Fact]
    public void Loaders_run_in_order_and_fall_through_to_standard_searchers()
    {
        using var env = new LuaEnv();
        var asked = new List<string>();
        // The returned bytes are the module's source, and null passes the name on to the next
        // loader.
        env.AddLoader((ref string name) => { asked.Add("a:" + name); return name == "one" ? Encoding.UTF8.GetBytes("return 'from a'") : null; });
        env.AddLoader((ref string name) =>
        {
            asked.Add("b:" + name);
            if (name != "two") return null;
            // The name is passed by ref, so a loader can replace it. The chunk receives the new
            // name as its second argument, which select(2, ...) returns.
            name = "renamed.two";
            return Encoding.UTF8.GetBytes("return select(2, ...)");
        });
        Assert.Equal("from a", env.DoString("return require 'one'")[0]);
        Assert.Equal("renamed.two", env.DoString("return require 'two'")[0]);
        // The first loader answers 'one', so the second is not asked for it; 'two' goes through
        // both in the order they were added.
        Assert.Equal(["a:one", "a:two", "b:two"], asked);
        // A miss in every loader goes on to the standard searchers: package.path finds a file module.
        string dir = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(dir, "onfile.lua"), "return 'from file'");
        // Long brackets keep Lua from reading backslashes in the folder path as escapes.
        env.DoString($"package.path = [[{dir}/?.lua]]");
        Assert.Equal("from file", env.DoString("return require 'onfile'")[0]);
        var err = Assert.Throws<LuaException>(() => env.DoString("require 'nowhere'"));
        Assert.Contains("no host loader has 'nowhere'", err.Message);
        Assert.Contains("no field package.preload['nowhere']", err.Message);
    }

    [Fact]
    public void A_loaders_chunk_name_names_the_file_and_its_misses_replace_the_file_searchers()
    {
        using var env = new LuaEnv();
        env.RemoveFileSearchers();
        env.AddLoader((ref string name) =>
        {
            if (name != "a.b") return null;
            // A leading @ tells Lua that the chunk name is a file, so errors begin with
            // game/a/b.lua:2: instead of the [string "..."] form.
            name = "@game/a/b.lua";
            // The second argument of AddLoader turns a missed name into the lines to report. They
            // take the place of the general "no host loader" line, so the message lists the places
            // searched.
            return Encoding.UTF8.GetBytes("local x = 1\nerror('broken')");
        }, name => [$"no file 'game/{name}.lua'", $"no file 'game/libs/{name}.lua'"]);

        var raised = Assert.Throws<LuaException>(() => env.DoString("require 'a.b'"));
        Assert.StartsWith("game/a/b.lua:2: broken", raised.Message);
        var missing = Assert.Throws<LuaException>(() => env.DoString("require 'c'"));
        Assert.Contains("module 'c' not found:\n\tno field package.preload['c']\n\tno file 'game/c.lua'\n\tno file 'game/libs/c.lua'", missing.Message);
        Assert.DoesNotContain("no host loader", missing.Message);
        // With the file searchers removed, the message must hold no C library paths either.
        Assert.DoesNotContain(".so'", missing.Message);
        Assert.DoesNotContain("/?", missing.Message);
    }

    [Fact]
    public void Builtin_wins_over_a_loader_of_the_same_name()
    {
        using var env = new LuaEnv();
        // This loader answers any name and is added first, so getting "builtin" shows that the
        // order of registration does not decide.
        env.AddLoader((ref string _) => Encoding.UTF8.GetBytes("return 'loader'"));
        env.AddBuiltin("mod", e => "builtin");
        Assert.Equal("builtin", env.DoString("return require 'mod'")[0]);
    }

    [Fact]
    public void Loader_syntax_error_names_the_module()
    {
        using var env = new LuaEnv();
        env.AddLoader((ref string _) => Encoding.UTF8.GetBytes("return +"));
        var e = Assert.Throws<LuaException>(() => env.DoString("require 'broken'"));
        // The loader leaves the name alone, so the module name itself becomes the chunk name and,
        // having no @, is shown in the [string "..."] form.
        Assert.Contains("[string \"broken\"]:1:", e.Message);
    }

    [Fact]
    public void Lua_error_carries_chunk_name_line_and_traceback()
    {
        using var env = new LuaEnv();
        // The error sits on the chunk's third line. The last line calls f() without return,
        // because a tail call would lose the caller's frame and with it the name 'f' in the
        // traceback.
        var e = Assert.Throws<LuaException>(() => env.DoString("local x = 1\nlocal function f()\n error('boom')\nend\nf()", "mychunk"));
        Assert.StartsWith("[string \"mychunk\"]:3: boom", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in local 'f'", e.LuaTraceback);
    }

    [Fact]
    public void Failed_chunks_leave_the_stack_balanced()
    {
        using var env = new LuaEnv();
        // The height must survive four different exits: an error value that is not a string, a
        // syntax error, a failed call through a function reference, and results that nobody reads.
        int top = LuaNative.lua_gettop(env.State);
        Assert.Throws<LuaException>(() => env.DoString("error({})"));
        Assert.Throws<LuaException>(() => env.DoString("this is not lua"));
        var f = (LuaFunction)env.DoString("return function(a) error(a) end")[0]!;
        Assert.Throws<LuaException>(() => f.Call("x"));
        env.DoString("return 1, 2, 3");
        Assert.Equal(top, LuaNative.lua_gettop(env.State));
    }

    [Fact]
    public void Host_exception_is_a_catchable_lua_error()
    {
        using var env = new LuaEnv();
        env.Globals.Set("thrower", new Func<string, string>(s => throw new InvalidOperationException("host says " + s)));
        var r = env.DoString("local ok, m = pcall(thrower, 'no') return ok, m");
        Assert.Equal(false, r[0]);
        Assert.Contains("host says no", (string)r[1]!);
        Assert.Equal(3L, env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void After_dispose_every_use_fails_cleanly()
    {
        var env = new LuaEnv();
        var t = env.NewTable();
        var f = (LuaFunction)env.DoString("return function() return 1 end")[0]!;
        env.Dispose();
        // A second Dispose must do nothing, and a reference disposed after its environment, as at
        // the end of this test, must not throw.
        env.Dispose();
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => env.Tick());
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Throws<ObjectDisposedException>(() => t.Set("a", 1));
        Assert.Throws<ObjectDisposedException>(() => env.AddLoader((ref string _) => null));
        f.Dispose();
    }

    [Fact]
    public void Environments_are_isolated()
    {
        using var a = new LuaEnv();
        using var b = new LuaEnv();
        a.DoString("shared = 42");
        Assert.Null(b.DoString("return shared")[0]);
        var t = a.NewTable();
        // A table reference means something only in the environment that made it, so handing it to
        // another must be refused.
        Assert.Throws<InvalidOperationException>(() => b.Globals.Set("t", t));
    }

    [Fact]
    public void Functions_convert_to_typed_delegates_and_tables_take_typed_values()
    {
        using var env = new LuaEnv();
        var concat = ((LuaFunction)env.DoString("return function(a, b) return a .. b end")[0]!).ToDelegate<Func<string, string, string>>();
        Assert.Equal("ab", concat("a", "b"));
        float sum = 0;
        env.Globals.Set("acc", new Action<float, float>((x, y) => sum += x + y));
        var call = ((LuaFunction)env.DoString("return function(x, y) acc(x, y) end")[0]!).ToDelegate<Action<float, float>>();
        call(1.5f, 2f);
        // 1.5, 2 and 3.5 are exact in binary, so the sum can be compared without a tolerance.
        Assert.Equal(3.5f, sum);
        var t = env.NewTable();
        t.Set("n", 7);
        t.Set(1, "first");
        Assert.Equal(7, t.Get<int>("n"));
        Assert.Equal(7.0f, t.Get<float>("n"));
        Assert.Equal("first", t.Get<string>(1));
        var f = (LuaFunction)env.DoString("return function(a) return a * 2, 'x' end")[0]!;
        // The typed call converts the first result and drops the 'x'; the untyped call below
        // returns both, with the number as a long.
        Assert.Equal(10, f.Call<int>(5));
        Assert.Equal(new object?[] { 10L, "x" }, f.Call(5));
    }

    [Fact]
    public void Metamethod_errors_in_host_access_become_exceptions_not_crashes()
    {
        using var env = new LuaEnv();
        var t = (LuaTable)env.DoString("return setmetatable({}, { __index = function() error('no read') end, __newindex = function() error('no write') end })")[0]!;
        Assert.Contains("no read", Assert.Throws<LuaException>(() => t.Get<object>("x")).Message);
        Assert.Contains("no write", Assert.Throws<LuaException>(() => t.Set("x", 1)).Message);
        // Host functions read script tables raw, so a hostile metatable cannot unwind through them.
        env.DoString("F = CS.Brisa.Lua.Tests.Fixtures");
        // Only X is present in the table, so a read of Y or Z that honoured __index would raise
        // 'boom'. With raw reads the result is 2 * 2 = 4, returned as a double.
        var r = env.DoString("local v = setmetatable({ X = 2 }, { __index = function() error('boom') end }) return F.Calculator.Scale(v, 2).X");
        Assert.Equal(4.0, r[0]);
        // From here on, reading an undefined global raises, so adding and requiring a builtin must
        // work without such a read.
        env.DoString("setmetatable(_G, { __index = function(_, k) error('strict: ' .. k) end })");
        env.AddBuiltin("later", _ => 5);
        Assert.Equal(5L, env.DoString("return require 'later'")[0]);
    }

    [Fact]
    public void Finalized_references_are_released_on_tick()
    {
        using var env = new LuaEnv();
        // A hundred distinct strings of just over 1,000 bytes make over 100,000 bytes, well above
        // the 50,000 that must be freed at the end.
        env.DoString("big = {} for i = 1, 100 do big[i] = string.rep('x', 1000) .. i end");
        MakeDroppedRef(env);
        env.DoString("big = nil");
        env.FullGc();
        // The global is gone by now, but the dropped .NET reference is meant to keep the table
        // alive, so this figure still includes the strings.
        long held = env.MemoryInUse;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The order matters: the .NET finalizer has to run first, Tick then lets go of the Lua
        // reference, and only after that can the Lua collector free the table.
        env.Tick();
        env.FullGc();
        Assert.True(env.MemoryInUse < held - 50_000, $"{env.MemoryInUse} vs {held}");
    }

    /// <summary>
    /// Being a separate method keeps the wrapper out of the test's own locals, where it could stay
    /// reachable during GC.Collect.
    /// </summary>
    static void MakeDroppedRef(LuaEnv env) => _ = env.DoString("return big")[0];
}
