/*
 * Feeds each Lua snippet from Calls to a fresh environment and accepts two endings: a LuaException
 * with a readable message, or ordinary results. The theory method first registers the native
 * modules, sets SCRATCH and loads the modules into the globals that the snippets name, so rows for
 * a further module also need a global in the setup chunk. The stack height is recorded after that
 * setup and compared once the snippet has ended, then a plain chunk shows that the state still
 * runs. A crash would take down the test process instead of failing one case.
 */
using Brisa.Lua.Modules;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Tests;

/// <summary>
/// Every native module called with wrong types, huge counts, huge or negative sizes and deep nesting: each call
/// must end as a Lua error or a normal result (nil and a message included), with the process alive, the Lua stack
/// as it was and the environment still usable.
/// </summary>
public class HostileCallTests
{
    /// <summary>
    /// The process id keeps test processes that run side by side in separate folders. Cases within
    /// one process share the folder, so a snippet may find what an earlier one left there.
    /// </summary>
    static readonly string Scratch = Path.Combine(Path.GetTempPath(), "brisa-hostile-" + Environment.ProcessId);

    /// <summary>
    /// Each row holds a label and a snippet, which is either one expression or a chunk that starts
    /// with local and has its own return. Backslashes are doubled so that Lua, not C#, reads the
    /// escape: '\\r' here reaches Lua as \r. Huge inputs are built by rep inside Lua, which keeps
    /// the row text short. The rows that hand io.stdout to another type's __gc use the handle again
    /// afterwards, so that a finalizer which treated it as its own userdata has a chance to show.
    /// </summary>
    public static TheoryData<string, string> Calls() => new()
    {
        { "lfs", "lfs.attributes(nil)" }, { "lfs", "lfs.attributes({})" }, { "lfs", "lfs.attributes(('a'):rep(100000))" },
        { "lfs", "lfs.attributes('/', {})" }, { "lfs", "lfs.attributes('/', print)" }, { "lfs", "lfs.symlinkattributes(('a/'):rep(5000), 'target')" },
        { "lfs", "lfs.mkdir(('a/'):rep(5000))" }, { "lfs", "lfs.rmdir()" }, { "lfs", "lfs.link()" }, { "lfs", "lfs.link('a', {})" },
        { "lfs", "lfs.chdir(('a'):rep(1000000))" }, { "lfs", "lfs.dir(123)" }, { "lfs", "lfs.dir({})" },
        { "lfs", "lfs.touch(SCRATCH, 1e300)" }, { "lfs", "lfs.touch(SCRATCH, -1e300)" }, { "lfs", "lfs.touch(SCRATCH, 0/0)" },
        { "lfs", "lfs.touch(SCRATCH, 2^62)" }, { "lfs", "lfs.touch(SCRATCH, 0, math.mininteger)" }, { "lfs", "lfs.touch(SCRATCH, {}, {})" },
        { "lfs", "lfs.lock('x')" }, { "lfs", "lfs.lock(io.stdout)" }, { "lfs", "lfs.lock(io.stdout, 'r', 2^62, -2^62)" },
        { "lfs", "lfs.lock(io.stdout, 'r', 1.5)" }, { "lfs", "lfs.unlock(io.stdout, math.maxinteger, math.maxinteger)" },
        { "lfs", "lfs.setmode(io.stdout, {})" }, { "lfs", "lfs.lock_dir(('a'):rep(100000))" }, { "lfs", "lfs.lock_dir(nil)" },
        { "lfs", "local it, d = lfs.dir(SCRATCH) d:close() return it(d)" }, { "lfs", "local it = lfs.dir(SCRATCH) return it({})" },
        { "lfs", "local it = lfs.dir(SCRATCH) return it()" }, { "lfs", "local _, d = lfs.dir(SCRATCH) return d.next(io.stdout)" },
        { "lfs", "local l = lfs.lock_dir(SCRATCH) l:free() return l.free({})" },
        { "lfs", "local _, d = lfs.dir(SCRATCH) getmetatable(d).__gc(io.stdout) d:close() return io.stdout:write('')" },
        { "lfs", "local l = lfs.lock_dir(SCRATCH) getmetatable(l).__gc(io.stdout) l:free() return io.stdout:write('')" },

        { "mime", "mime.b64(('x'):rep(10000000))" }, { "mime", "mime.unb64(('='):rep(10000000))" }, { "mime", "mime.qp(('\\r'):rep(1000000))" },
        { "mime", "mime.unqp(('='):rep(1000000))" }, { "mime", "mime.b64({})" }, { "mime", "mime.b64('a', {})" }, { "mime", "mime.qp('a', 'b', {})" },
        { "mime", "mime.wrp(2^40, 'a')" }, { "mime", "mime.wrp(-2^40, 'abc', 2^40)" }, { "mime", "mime.wrp(0, ('x'):rep(1000000), 0)" },
        { "mime", "mime.qpwrp(0/0, 'a')" }, { "mime", "mime.qpwrp(1, 'a', -5)" }, { "mime", "mime.eol(2^62, '\\r')" },
        { "mime", "mime.eol(math.mininteger, '\\n')" }, { "mime", "mime.eol(0, ('\\r\\n'):rep(1000000), ('M'):rep(100))" },
        { "mime", "mime.dot(-1e308, '.')" }, { "mime", "mime.dot(0/0, 'x')" }, { "mime", "mime.dot()" }, { "mime", "mime.eol(1, 'a', {})" },

        { "struct", "struct.unpack(('B'):rep(1200000), ('\\1'):rep(1200000))" }, { "struct", "struct.unpack(('x'):rep(1000000), ('\\1'):rep(1000000))" },
        { "struct", "struct.pack(('i'):rep(100000))" }, { "struct", "struct.size(('c2147483647'):rep(5000000))" },
        { "struct", "struct.size('c99999999999999999999')" },
        { "struct", "struct.size('!1073741824d')" }, { "struct", "struct.size('!2147483648')" }, { "struct", "struct.unpack('c2147483647', 'a')" },
        { "struct", "struct.pack('c2147483647', 'a')" }, { "struct", "struct.unpack('i32', ('\\255'):rep(32))" }, { "struct", "struct.unpack('I32', ('\\255'):rep(32))" },
        { "struct", "struct.unpack('s', ('a'):rep(1000000))" }, { "struct", "struct.pack('s', ('\\0'):rep(10))" },
        { "struct", "struct.unpack('b', 'a', math.mininteger)" }, { "struct", "struct.unpack('b', 'a', math.maxinteger)" },
        { "struct", "struct.unpack('b', 'a', 1.5)" }, { "struct", "struct.pack('i4', 2^70)" }, { "struct", "struct.pack('i4', 0/0)" },
        { "struct", "struct.pack('d', {})" }, { "struct", "struct.unpack('bc0', '\\127')" }, { "struct", "struct.unpack('dc0', ('\\255'):rep(8))" },
        { "struct", "struct.unpack('dc0', struct.pack('d', 1e300))" }, { "struct", "struct.unpack({}, '')" }, { "struct", "struct.size()" },

        { "rapidjson", "json.decode(('['):rep(2000000))" }, { "rapidjson", "json.decode(('{\"a\":'):rep(1000000))" },
        { "rapidjson", "json.decode(('1'):rep(1000000))" }, { "rapidjson", "json.decode('1e' .. ('9'):rep(1000000))" },
        { "rapidjson", "json.decode('0.' .. ('0'):rep(1000000) .. '1')" }, { "rapidjson", "json.decode('-1e-' .. ('9'):rep(100000))" },
        { "rapidjson", "json.decode('\"' .. ('\\\\u'):rep(100000))" }, { "rapidjson", "json.decode({})" },
        { "rapidjson", "local t = {} for i = 1, 100000 do t = { t } end return json.encode(t, { max_depth = 2^31 - 1 })" },
        { "rapidjson", "local t = {} for i = 1, 100000 do t = { t } end return json.encode(t, { max_depth = 2^40 })" },
        { "rapidjson", "json.encode({}, { max_depth = -1 })" }, { "rapidjson", "json.encode({}, { max_depth = 0/0 })" },
        { "rapidjson", "json.encode(setmetatable({}, { __jsontype = {} }))" }, { "rapidjson", "json.encode({ [('k'):rep(1000000)] = ('v'):rep(1000000) })" },
        { "rapidjson", "json.encode(setmetatable({}, { __index = function() error('boom') end, __len = function() return 2^40 end }))" },
        { "rapidjson", "json.dump({}, ('a'):rep(100000))" }, { "rapidjson", "json.load('')" }, { "rapidjson", "json.load(SCRATCH)" },
        { "rapidjson", "json.object(coroutine.create(print))" }, { "rapidjson", "json.array(1)" }, { "rapidjson", "json.encode()" },

        { "binaryblock", "bb.new(-1)" }, { "binaryblock", "bb.new(2^40)" }, { "binaryblock", "bb.new(1.5)" }, { "binaryblock", "bb.new('x')" },
        { "binaryblock", "bb.new(4):write_bytes(2^31 - 1, 'ab')" }, { "binaryblock", "bb.new(4):read_string(0, 2^31)" },
        { "binaryblock", "bb.new(4):read_string(0, -1)" }, { "binaryblock", "bb.new(4):seek(-1)" }, { "binaryblock", "bb.new(4):write_double(0, 1)" },
        { "binaryblock", "bb.new(4):get_string(2^40)" }, { "binaryblock", "local b = bb.new(4) b:free() return b:address()" },
        { "binaryblock", "utils.call_buffer(2^31 - 1, 2^31 - 1, 0, 0)" }, { "binaryblock", "utils.call_buffer(-1, 0, 0, 0)" },
        { "binaryblock", "utils.reader('x', -1)" }, { "binaryblock", "utils.reader('x', 2^40)" }, { "binaryblock", "utils.reader(('\\255'):rep(5)):next_record()" },
        { "binaryblock", "local cb = utils.call_buffer(1, 1, 1, 1) return utils.fill(cb, -1, {}, 0, {}, 0, {}, 0, {}, 0)" },
        { "binaryblock", "local cb = utils.call_buffer(1, 1, 1, 1) return utils.fill(cb, 1, {}, 2^31 - 1, {}, 0, {}, 0, {}, 0)" },
        { "binaryblock", "local cb = utils.call_buffer(1, 1, 1, 1) return utils.fill(cb)" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Hostile_call_ends_as_a_Lua_error_or_a_result(string module, string call)
    {
        // CreateDirectory does nothing when the folder exists, so it can run before each case. It
        // has to come before the snippets that list, touch or lock SCRATCH.
        Directory.CreateDirectory(Scratch);
        using var env = new LuaEnv();
        NativeModules.Register(env);
        env.Globals.Set("SCRATCH", Scratch);
        // The snippets use these globals, not require. A require that is not last in its list is
        // cut to one value, and the extra value of the last one is dropped, so each name gets just
        // its module.
        env.DoString("lfs, mime, struct, json = require 'lfs', require 'mime.core', require 'struct', require 'rapidjson'\n" +
                     "bb, utils = require 'binaryblock', require 'binaryblockutils'", "setup");
        // Taken after the setup chunk, so the comparison at the end covers only the snippet.
        int top = lua_gettop(env.State);
        // An expression needs a return in front to yield its values. A snippet starting with local
        // is already a full chunk, and a return before it would be a syntax error.
        string chunk = call.StartsWith("local", StringComparison.Ordinal) ? call : "return " + call;
        try
        {
            // The inner function gives the snippet's return a block of its own, so more code can
            // follow it. table.pack records the true count in n, which tells a call with no
            // results (n = 0) from one that returned nil (n = 1), though r[1] is nil in both.
            var results = env.DoString("local r = table.pack((function() " + chunk + " end)()) return r.n, r[1], r[2]", module);
            // A nil first result followed by others has to be the usual failure form. For nil, a
            // message and a code, n is 3 and r[2] must be a string; a lone nil or an empty result
            // passes unchecked.
            if (results[1] == null && (long)results[0]! >= 2) Assert.IsType<string>(results[2]);
        }
        catch (LuaException e)
        {
            // Reaching the catch is a valid ending, but the error must say something to the
            // script's author.
            Assert.False(string.IsNullOrWhiteSpace(e.Message), "a Lua error carries a message");
            // A .NET type name such as System.OverflowException in the text would mean that a raw
            // host exception had reached the script instead of a message written for Lua.
            Assert.DoesNotContain("System.", e.Message);
        }
        // Checked on both endings, since an error path can leave values behind just as a normal
        // return can.
        Assert.Equal(top, lua_gettop(env.State));
        // A correct height alone does not show that the state still works, so one more chunk must
        // compile, run and return its integer.
        Assert.Equal(2L, env.DoString("return 1 + 1", "after")[0]);
    }
}
