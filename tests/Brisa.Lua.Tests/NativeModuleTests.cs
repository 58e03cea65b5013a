/*
 * Tests the native modules through their effects outside Lua: bytes read at a raw address, files
 * on disk and memory in use. xUnit creates an instance for each test, so each has its own
 * environment and temporary folder. The field initializers run before the constructor registers
 * the modules, and Dispose closes the environment before it deletes the folder.
 */
using System.Runtime.InteropServices;
using Brisa.Lua.Modules;

namespace Brisa.Lua.Tests;

public class NativeModuleTests : IDisposable
{
    readonly LuaEnv env = new();
    readonly string dir = Directory.CreateTempSubdirectory("brisa-lfs-").FullName;

    public NativeModuleTests() => NativeModules.Register(env);

    public void Dispose()
    {
        env.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Binaryblock_bytes_written_in_lua_are_read_back_at_the_address()
    {
        // The global keep holds the block after the chunk ends; without it the Lua collector could
        // free the memory before the Marshal reads below.
        var r = env.DoString("""
            local b = require("binaryblock").new(16)
            b:put_int32(0x11223344) b:put_float(-2.5) b:put_byte(255) b:write_int16(10, -2)
            keep = b
            return b:address(), b:size()
            """);
        long address = (long)r[0]!;
        // The puts fill offsets 0 to 3, 4 to 7 and 8, and the int16 written at 10 ends at 11, so
        // the size is 12, not the 16 asked for.
        Assert.Equal(12L, r[1]);
        Assert.Equal(0x11223344, Marshal.ReadInt32(new IntPtr(address)));
        Assert.Equal(-2.5f, BitConverter.Int32BitsToSingle(Marshal.ReadInt32(new IntPtr(address), 4)));
        Assert.Equal(255, Marshal.ReadByte(new IntPtr(address), 8));
        Assert.Equal(-2, Marshal.ReadInt16(new IntPtr(address), 10));
    }

    [Fact]
    public void Lfs_works_on_a_temporary_folder()
    {
        env.Globals.Set("root", dir);
        var r = env.DoString("""
            local lfs = require "lfs"
            local sub = root .. "/sub"
            assert(lfs.mkdir(sub))
            local again, msg = lfs.mkdir(sub)
            local f = io.open(sub .. "/a.txt", "w") f:write("hello") f:close()
            assert(lfs.touch(sub .. "/a.txt", 1000000, 2000000))
            local attr = lfs.attributes(sub .. "/a.txt")
            local names = {}
            for name in lfs.dir(sub) do names[#names + 1] = name end
            table.sort(names)
            local notEmpty = select(2, lfs.rmdir(sub))
            local missing, missingMsg, code = lfs.attributes(root .. "/nope")
            local lock = lfs.lock_dir(sub)
            local second = lfs.lock_dir(sub)
            lock:free()
            local third = lfs.lock_dir(sub)
            third:free()
            os.remove(sub .. "/a.txt")
            local removed = lfs.rmdir(sub)
            local here = lfs.currentdir()
            assert(lfs.chdir(root))
            local moved = lfs.currentdir()
            lfs.chdir(here)
            return tostring(again) .. "|" .. msg, attr.mode, attr.size, attr.modification, lfs.attributes(sub, "mode"),
              table.concat(names, ","), notEmpty, tostring(missing) .. "|" .. missingMsg .. "|" .. code,
              second == nil, removed, moved, attr.permissions:sub(1, 2)
            """);
        Assert.Equal("nil|File exists", r[0]);
        Assert.Equal("file", r[1]);
        Assert.Equal(5L, r[2]);
        // touch takes the access time first and the modification time second.
        Assert.Equal(2000000L, r[3]);
        // The return list is evaluated after rmdir has removed sub, so this is nil. A call in the
        // middle of a list gives one value, so its error message does not shift the later results.
        Assert.Null(r[4]);
        // The names were collected before lock_dir ran, so no lock entry appears among them.
        Assert.Equal(".,..,a.txt", r[5]);
        Assert.Contains("Directory not empty", (string)r[6]!);
        Assert.Equal("nil|cannot obtain information from file '" + dir + "/nope': No such file or directory|2", r[7]);
        // The second lock fails while the first is held; the third, taken after free, has to
        // succeed for its own free call to work.
        Assert.Equal(true, r[8]);
        Assert.Equal(true, r[9]);
        Assert.Equal(new DirectoryInfo(dir).FullName, r[10]);
        Assert.Equal("rw", r[11]);
        var e = Assert.Throws<LuaException>(() => env.DoString("for n in require('lfs').dir(root .. '/none') do end"));
        Assert.Contains("cannot open " + dir + "/none: No such file or directory", e.Message);
    }

    [Fact]
    public void No_leak_after_dropping_many_bound_objects_and_function_references()
    {
        env.DoString("F = CS.Brisa.Lua.Tests.Fixtures");
        env.FullGc();
        long start = env.MemoryInUse;
        var make = (LuaFunction)env.DoString("return function() return F.Calculator(1) end")[0]!;
        for (int i = 0; i < 100_000; i++) make.Call();
        Churn(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.FullGc();
        Assert.Equal(0, env.HostObjectCount);
        long end = env.MemoryInUse;
        // 64 KiB over 100,000 iterations is less than one byte each, so even a tiny leak per call
        // would exceed it.
        Assert.True(end < start + 64 * 1024, $"Lua memory grew from {start} to {end} bytes");
    }

    static void Churn(LuaEnv env)
    {
        var factory = (LuaFunction)env.DoString("return function(i) return function() return i end end")[0]!;
        // Each closure captures a different i, so each call yields a separate function with a
        // reference of its own to release.
        for (int i = 0; i < 100_000; i++) _ = factory.Call<LuaFunction>(i);
    }
}
