using System.Runtime.InteropServices;
using System.Text;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "lfs" with the calls, results and failure forms of LuaFileSystem 1.8 on Linux: the C library does the work
/// (stat, mkdir, link, utime, fcntl ...), so error texts and numbers are the system's own. Failed file operations
/// return nil, the strerror text and errno; <c>dir</c> on a folder that cannot be opened raises.
/// </summary>
public static unsafe class LfsModule
{
    /// <summary>Opener for <c>require "lfs"</c>.</summary>
    public static LuaTable Open(LuaEnv env)
    {
        LfsDirectory.Register(env);
        LfsLock.Register(env);
        var lib = env.CreateLibrary([
            new("attributes", &Attributes), new("symlinkattributes", &SymlinkAttributes), new("currentdir", &CurrentDir),
            new("chdir", &ChDir), new("dir", &Dir), new("mkdir", &MkDir), new("rmdir", &RmDir), new("link", &Link),
            new("touch", &Touch), new("lock_dir", &LockDir), new("lock", &Lock), new("unlock", &Unlock), new("setmode", &SetMode)]);
        lib.Set("_VERSION", "LuaFileSystem 1.8.0");
        lib.Set("_COPYRIGHT", "Copyright (C) 2003-2017 Kepler Project");
        lib.Set("_DESCRIPTION", "LuaFileSystem is a Lua library developed to complement the set of functions related to file systems offered by the standard Lua distribution");
        return lib;
    }

    /// <summary>nil, "[info: ]strerror", errno of the last C call.</summary>
    static int Failure(IntPtr L, string? info = null)
    {
        int errno = LibC.Errno;
        return Failure(L, errno, info == null ? LibC.StrError(errno) : info + ": " + LibC.StrError(errno));
    }

    static int Failure(IntPtr L, int errno, string message)
    {
        lua_pushnil(L);
        PushString(L, message);
        lua_pushinteger(L, errno);
        return 3;
    }

    /// <summary>true, or the failure of a C call that returned -1.</summary>
    static int Result(IntPtr L, int rc)
    {
        if (rc == -1) return Failure(L);
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>Pushes <paramref name="before"/>, the script's path bytes as given and <paramref name="after"/> as one string.</summary>
    static void PushWithPath(IntPtr L, string before, ReadOnlySpan<byte> path, string after)
        => PushBytes(L, [.. Encoding.UTF8.GetBytes(before), .. path, .. Encoding.UTF8.GetBytes(after)]);

    // Attribute names in the library's order; each reads one field of struct stat.
    static readonly string[] Members = ["mode", "dev", "ino", "nlink", "uid", "gid", "rdev", "access", "modification", "change", "size", "permissions", "blocks", "blksize"];

    static void PushMember(IntPtr L, int member, byte* st)
    {
        var l = LibC.Layout!;
        uint mode = *(uint*)(st + l.Mode);
        switch (Members[member])
        {
            case "mode": PushString(L, ModeName(mode)); break;
            case "dev": lua_pushinteger(L, *(long*)(st + l.Dev)); break;
            case "ino": lua_pushinteger(L, *(long*)(st + l.Ino)); break;
            case "nlink": lua_pushinteger(L, l.NLinkWidth == 8 ? *(long*)(st + l.NLink) : *(uint*)(st + l.NLink)); break;
            case "uid": lua_pushinteger(L, *(uint*)(st + l.Uid)); break;
            case "gid": lua_pushinteger(L, *(uint*)(st + l.Gid)); break;
            case "rdev": lua_pushinteger(L, *(long*)(st + l.RDev)); break;
            case "access": lua_pushinteger(L, *(long*)(st + l.ATime)); break;
            case "modification": lua_pushinteger(L, *(long*)(st + l.MTime)); break;
            case "change": lua_pushinteger(L, *(long*)(st + l.CTime)); break;
            case "size": lua_pushinteger(L, *(long*)(st + l.Size)); break;
            case "permissions": PushString(L, Permissions(mode)); break;
            case "blocks": lua_pushinteger(L, *(long*)(st + l.Blocks)); break;
            default: lua_pushinteger(L, l.BlkSizeWidth == 8 ? *(long*)(st + l.BlkSize) : *(int*)(st + l.BlkSize)); break;
        }
    }

    static string ModeName(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => "file",
        0x4000 => "directory",
        0xA000 => "link",
        0xC000 => "socket",
        0x1000 => "named pipe",
        0x2000 => "char device",
        0x6000 => "block device",
        _ => "other",
    };

    static string Permissions(uint mode)
    {
        Span<char> s = stackalloc char[9];
        for (int i = 0; i < 9; i++) s[i] = (mode & (1u << (8 - i))) != 0 ? "rwx"[i % 3] : '-';
        return new string(s);
    }

    /// <summary>attributes / symlinkattributes: all fields in a (given or new) table, or the one named by argument 2.</summary>
    static int FileInfo(IntPtr L, bool link)
    {
        string fn = link ? "symlinkattributes" : "attributes";
        LibC.Require("lfs." + fn);
        byte* path = ModuleArgs.CString(L, 1, fn);
        if (link && lua_type(L, 2) is TSTRING or TNUMBER && Native.LuaNative.ToString(L, 2) == "target")
            return PushLinkTarget(L, path) ? 1 : Failure(L, "could not obtain link target");
        byte* st = stackalloc byte[LibC.StatBufferSize];
        if ((link ? LibC.LStat(path, st) : LibC.Stat(path, st)) != 0)
        {
            int errno = LibC.Errno;
            lua_pushnil(L);
            PushWithPath(L, "cannot obtain information from file '", ToSpan(L, 1), "': " + LibC.StrError(errno));
            lua_pushinteger(L, errno);
            return 3;
        }
        if (lua_type(L, 2) is TSTRING or TNUMBER)
        {
            string want = Native.LuaNative.ToString(L, 2)!;
            int member = Array.IndexOf(Members, want);
            if (member < 0) throw new ArgumentException("invalid attribute name '" + want + "'");
            PushMember(L, member, st);
            return 1;
        }
        lua_settop(L, 2);
        if (lua_type(L, 2) != TTABLE) lua_createtable(L, 0, Members.Length + 1);
        for (int i = 0; i < Members.Length; i++)
        {
            PushMember(L, i, st);
            RawSetField(L, -2, Members[i]);
        }
        if (link && PushLinkTarget(L, path)) RawSetField(L, -2, "target");
        return 1;
    }

    /// <summary>Pushes the target of the symbolic link at path; false (nothing pushed, errno set) when it is none.</summary>
    static bool PushLinkTarget(IntPtr L, byte* path)
    {
        for (int size = 256; size <= 1 << 20; size *= 2)
        {
            byte[] buffer = new byte[size];
            nint n;
            fixed (byte* b = buffer) n = LibC.ReadLink(path, b, (nuint)size);
            if (n < 0) return false;
            if (n < size)
            {
                PushBytes(L, buffer.AsSpan(0, (int)n));
                return true;
            }
        }
        return false;
    }

    [UnmanagedCallersOnly]
    static int Attributes(IntPtr L)
    {
        try { return FileInfo(L, false); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int SymlinkAttributes(IntPtr L)
    {
        try { return FileInfo(L, true); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int CurrentDir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.currentdir");
            for (int size = 256; ; size *= 2)
            {
                byte[] buffer = new byte[size];
                fixed (byte* b = buffer)
                {
                    if (LibC.GetCwd(b, (nuint)size) != null)
                    {
                        PushBytes(L, buffer.AsSpan(0, buffer.AsSpan().IndexOf((byte)0)));
                        return 1;
                    }
                }
                if (LibC.Errno != 34 || size > 1 << 24) return Failure(L, "get_dir getcwd error"); // 34: ERANGE, the buffer is too small
            }
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>true, or nil and "Unable to change working directory to 'path'\n(strerror)\n" (two results, as the library gives).</summary>
    [UnmanagedCallersOnly]
    static int ChDir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.chdir");
            byte* path = ModuleArgs.CString(L, 1, "chdir");
            if (LibC.ChDir(path) == 0)
            {
                lua_pushboolean(L, 1);
                return 1;
            }
            string text = LibC.StrError(LibC.Errno);
            lua_pushnil(L);
            PushWithPath(L, "Unable to change working directory to '", ToSpan(L, 1), "'\n" + text + "\n");
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int MkDir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.mkdir");
            return Result(L, LibC.MkDir(ModuleArgs.CString(L, 1, "mkdir"), 0x1FF)); // 0777, narrowed by the umask
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int RmDir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.rmdir");
            return Result(L, LibC.RmDir(ModuleArgs.CString(L, 1, "rmdir")));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>link(old, new [, symbolic])</c>: a hard link, or a symbolic link when the third argument is true.</summary>
    [UnmanagedCallersOnly]
    static int Link(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.link");
            byte* oldPath = ModuleArgs.CString(L, 1, "link");
            byte* newPath = ModuleArgs.CString(L, 2, "link");
            return Result(L, lua_toboolean(L, 3) != 0 ? LibC.SymLink(oldPath, newPath) : LibC.Link(oldPath, newPath));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>
    /// <c>touch(path [, atime [, mtime]])</c>: with the path alone the current time; otherwise atime (0 when nil) and
    /// mtime (atime when nil), following symbolic links. A time outside the system's range fails with EOVERFLOW.
    /// </summary>
    [UnmanagedCallersOnly]
    static int Touch(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.touch");
            byte* path = ModuleArgs.CString(L, 1, "touch");
            if (lua_gettop(L) == 1) return Result(L, LibC.UTime(path, null));
            double access = Math.Truncate(ModuleArgs.OptNumber(L, 2, "touch", 0));
            if (!(access >= long.MinValue && access < 9223372036854775808.0))
                return Failure(L, LibC.EOVERFLOW, LibC.StrError(LibC.EOVERFLOW));
            long* times = stackalloc long[2];
            times[0] = (long)access;
            times[1] = ModuleArgs.OptInteger(L, 3, "touch", times[0]);
            return Result(L, LibC.UTime(path, times));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>for name in lfs.dir(path)</c>: the iterator, the directory object, nil and the object again (closed by a to-be-closed loop).</summary>
    [UnmanagedCallersOnly]
    static int Dir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.dir");
            byte* path = ModuleArgs.CString(L, 1, "dir");
            IntPtr handle = LibC.OpenDir(path);
            if (handle == IntPtr.Zero)
                throw new IOException("cannot open " + Native.LuaNative.ToString(L, 1) + ": " + LibC.StrError(LibC.Errno));
            LfsDirectory.Push(L, handle);
            lua_pushnil(L);
            lua_pushvalue(L, -2);
            return 4;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>
    /// <c>lock_dir(path [, seconds_stale])</c>: the lock is a symbolic link "path/lockfile.lfs"; a second lock fails
    /// with nil and the system's text ("File exists"). The stale time is ignored, as on every POSIX system.
    /// </summary>
    [UnmanagedCallersOnly]
    static int LockDir(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.lock_dir");
            byte[] link = [.. ModuleArgs.String(L, 1, "lock_dir"), .. "/lockfile.lfs\0"u8];
            int rc;
            fixed (byte* target = "lock\0"u8)
            fixed (byte* p = link)
                rc = LibC.SymLink(target, p);
            if (rc == -1)
            {
                lua_pushnil(L);
                PushString(L, LibC.StrError(LibC.Errno));
                return 2;
            }
            LfsLock.Push(L, link);
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>The C stream of an open Lua file argument; closed or foreign values raise as the library does.</summary>
    static IntPtr CheckFile(IntPtr L, int idx, string fn)
    {
        var stream = (IntPtr*)ModuleArgs.CheckUserdata(L, idx, fn, "FILE*"); // luaL_Stream: FILE *f, then the close function (null once closed)
        if (stream[1] == IntPtr.Zero) throw new IOException(fn + ": closed file");
        if (stream[0] == IntPtr.Zero) throw new IOException(fn + ": invalid file");
        return stream[0];
    }

    static int FileLock(IntPtr L, IntPtr file, short type, long start, long length)
    {
        var lk = new LibC.FLock { Type = type, Whence = 0, Start = start, Length = length };
        if (LibC.FcntlLock(LibC.FileNo(file), LibC.F_SETLK, &lk) != -1)
        {
            lua_pushboolean(L, 1);
            return 1;
        }
        lua_pushnil(L);
        PushString(L, LibC.StrError(LibC.Errno));
        return 2;
    }

    /// <summary><c>lock(file, "r"|"w"|"u" [, start [, length]])</c>: an advisory fcntl lock that does not wait.</summary>
    [UnmanagedCallersOnly]
    static int Lock(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.lock");
            IntPtr file = CheckFile(L, 1, "lock");
            var mode = ModuleArgs.String(L, 2, "lock");
            short type = mode.IsEmpty ? (short)-1 : mode[0] switch
            {
                (byte)'w' => LibC.F_WRLCK,
                (byte)'r' => LibC.F_RDLCK,
                (byte)'u' => LibC.F_UNLCK,
                _ => (short)-1,
            };
            if (type < 0) throw new ArgumentException("lock: invalid mode");
            return FileLock(L, file, type, ModuleArgs.OptInteger(L, 3, "lock", 0), ModuleArgs.OptInteger(L, 4, "lock", 0));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Unlock(IntPtr L)
    {
        try
        {
            LibC.Require("lfs.unlock");
            IntPtr file = CheckFile(L, 1, "unlock");
            return FileLock(L, file, LibC.F_UNLCK, ModuleArgs.OptInteger(L, 2, "unlock", 0), ModuleArgs.OptInteger(L, 3, "unlock", 0));
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>setmode(file, "binary"|"text")</c>: POSIX files have one mode, so the answer is true, "binary".</summary>
    [UnmanagedCallersOnly]
    static int SetMode(IntPtr L)
    {
        try
        {
            CheckFile(L, 1, "setmode");
            string? mode = lua_type(L, 2) is TSTRING or TNUMBER ? Native.LuaNative.ToString(L, 2) : throw ModuleArgs.TypeError(L, 2, "setmode", "string");
            if (mode is not ("binary" or "text")) throw ModuleArgs.Error(2, "setmode", "invalid option '" + mode + "'");
            lua_pushboolean(L, 1);
            PushString(L, "binary");
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
