using System.Runtime.InteropServices;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// "lfs": file system queries and changes. Failures return nil, a message and an error number, as scripts
/// expect; only <c>dir</c> on a missing folder raises. Attributes the runtime cannot see (device, inode, owner)
/// are left out rather than invented.
/// </summary>
public static unsafe class LfsModule
{
    /// <summary>Opener for <c>require "lfs"</c>.</summary>
    public static LuaTable Open(LuaEnv env) => env.CreateLibrary([
        new("attributes", &Attributes), new("symlinkattributes", &SymlinkAttributes), new("currentdir", &CurrentDir),
        new("chdir", &ChDir), new("dir", &Dir), new("mkdir", &MkDir), new("rmdir", &RmDir), new("touch", &Touch),
        new("lock_dir", &LockDir)]);

    /// <summary>nil, message, errno for a failed file operation.</summary>
    static int Failure(IntPtr L, string what, Exception e)
    {
        var (text, code) = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => ("No such file or directory", 2),
            UnauthorizedAccessException => ("Permission denied", 13),
            PathTooLongException => ("File name too long", 36),
            IOException io when io.HResult == 17 || io.Message.Contains("exists", StringComparison.OrdinalIgnoreCase) => ("File exists", 17),
            IOException io when io.HResult == 39 || io.Message.Contains("not empty", StringComparison.OrdinalIgnoreCase) => ("Directory not empty", 39),
            _ => (e.Message, 5),
        };
        lua_pushnil(L);
        PushString(L, what + ": " + text);
        lua_pushinteger(L, code);
        return 3;
    }

    static int Attributes(IntPtr L, bool link)
    {
        string fn = link ? "symlinkattributes" : "attributes";
        string path = LuaArgs.String(L, 1, fn);
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!info.Exists && info.LinkTarget == null)
            return Failure(L, "cannot obtain information from file '" + path + "'", new FileNotFoundException());
        if (!link && info.LinkTarget != null && info.ResolveLinkTarget(true) is { } target) info = target;
        if (!info.Exists && !link) return Failure(L, "cannot obtain information from file '" + path + "'", new FileNotFoundException());
        string mode = link && info.LinkTarget != null ? "link" : info is DirectoryInfo ? "directory" : "file";
        var fields = new List<(string, object)>
        {
            ("mode", mode),
            ("size", info is FileInfo fi && mode != "link" ? fi.Length : 0L),
            ("access", new DateTimeOffset(info.LastAccessTimeUtc).ToUnixTimeSeconds()),
            ("modification", new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeSeconds()),
            ("change", new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeSeconds()),
            ("permissions", Permissions(info.UnixFileMode)),
        };
        if (link && info.LinkTarget != null) fields.Add(("target", info.LinkTarget));
        if (lua_type(L, 2) == TSTRING)
        {
            string want = Native.LuaNative.ToString(L, 2)!;
            foreach (var (k, v) in fields)
                if (k == want) { LuaValue.Push(L, v); return 1; }
            throw new ArgumentException("invalid attribute name '" + want + "'");
        }
        if (lua_type(L, 2) == TTABLE) lua_settop(L, 2);
        else lua_createtable(L, 0, fields.Count);
        foreach (var (k, v) in fields)
        {
            LuaValue.Push(L, v);
            RawSetField(L, -2, k);
        }
        return 1;
    }

    static string Permissions(UnixFileMode m)
    {
        Span<char> s = stackalloc char[9];
        ReadOnlySpan<UnixFileMode> bits = [UnixFileMode.UserRead, UnixFileMode.UserWrite, UnixFileMode.UserExecute,
            UnixFileMode.GroupRead, UnixFileMode.GroupWrite, UnixFileMode.GroupExecute,
            UnixFileMode.OtherRead, UnixFileMode.OtherWrite, UnixFileMode.OtherExecute];
        for (int i = 0; i < 9; i++) s[i] = (m & bits[i]) != 0 ? "rwx"[i % 3] : '-';
        return new string(s);
    }

    [UnmanagedCallersOnly]
    static int Attributes(IntPtr L)
    {
        try { return Attributes(L, false); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int SymlinkAttributes(IntPtr L)
    {
        try { return Attributes(L, true); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int CurrentDir(IntPtr L)
    {
        try
        {
            PushString(L, Directory.GetCurrentDirectory());
            return 1;
        }
        catch (Exception e) { return Failure(L, "cannot get current directory", e); }
    }

    /// <summary>Runs a file operation: true on success, nil + message + errno on failure.</summary>
    static int Change(IntPtr L, string fn, Action<string> op, string what)
    {
        string path = LuaArgs.String(L, 1, fn);
        try { op(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Failure(L, what + " '" + path + "'", e); }
        lua_pushboolean(L, 1);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int ChDir(IntPtr L)
    {
        try { return Change(L, "chdir", Directory.SetCurrentDirectory, "unable to change working directory to"); }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int MkDir(IntPtr L)
    {
        try
        {
            return Change(L, "mkdir", p =>
            {
                if (Directory.Exists(p) || File.Exists(p)) throw new IOException("File exists", 17);
                if (Path.GetDirectoryName(Path.GetFullPath(p)) is { } parent && !Directory.Exists(parent)) throw new DirectoryNotFoundException();
                Directory.CreateDirectory(p);
            }, "cannot create directory");
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int RmDir(IntPtr L)
    {
        try
        {
            return Change(L, "rmdir", p =>
            {
                if (!Directory.Exists(p)) throw new DirectoryNotFoundException();
                if (Directory.EnumerateFileSystemEntries(p).Any()) throw new IOException("Directory not empty", 39);
                Directory.Delete(p);
            }, "cannot remove directory");
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int Touch(IntPtr L)
    {
        try
        {
            var now = DateTime.UtcNow;
            DateTime access = lua_type(L, 2) <= TNIL ? now : DateTimeOffset.FromUnixTimeSeconds(LuaArgs.Integer(L, 2, "touch")).UtcDateTime;
            DateTime modification = lua_type(L, 3) <= TNIL ? access : DateTimeOffset.FromUnixTimeSeconds(LuaArgs.Integer(L, 3, "touch")).UtcDateTime;
            return Change(L, "touch", p =>
            {
                if (!File.Exists(p) && !Directory.Exists(p)) throw new FileNotFoundException();
                File.SetLastAccessTimeUtc(p, access);
                File.SetLastWriteTimeUtc(p, modification);
            }, "cannot touch");
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary><c>for name in lfs.dir(path)</c>: the iterator and a directory object with <c>next</c> and <c>close</c>.</summary>
    [UnmanagedCallersOnly]
    static int Dir(IntPtr L)
    {
        try
        {
            string path = LuaArgs.String(L, 1, "dir");
            if (!Directory.Exists(path)) throw new DirectoryNotFoundException("cannot open " + path + ": No such file or directory");
            var env = LuaEnv.FromState(L);
            env.PushHostFunction(L, &DirNext);
            LuaValue.Push(L, new LfsDirectory(path));
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int DirNext(IntPtr L)
    {
        try
        {
            var d = HostObjects.Peek(L, 1) as LfsDirectory ?? throw new ArgumentException("bad argument #1 to 'dir' iterator (directory object expected)");
            PushString(L, d.next());
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>Creates "lockfile.lfs" in the folder; a lock older than the stale time (seconds) is taken over.</summary>
    [UnmanagedCallersOnly]
    static int LockDir(IntPtr L)
    {
        try
        {
            string path = LuaArgs.String(L, 1, "lock_dir");
            long stale = LuaArgs.OptInteger(L, 2, "lock_dir", long.MaxValue);
            string file = Path.Combine(path, "lockfile.lfs");
            try
            {
                if (File.Exists(file) && stale != long.MaxValue && (DateTime.UtcNow - File.GetLastWriteTimeUtc(file)).TotalSeconds > stale)
                    File.Delete(file);
                var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                LuaValue.Push(L, new LfsLock(stream, file));
                return 1;
            }
            catch (IOException e) when (File.Exists(file)) { return Failure(L, "cannot lock '" + path + "'", new IOException("File exists", e)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Failure(L, "cannot lock '" + path + "'", e); }
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }
}
