using System.Runtime.InteropServices;

namespace Brisa.Lua.Modules;

/// <summary>
/// The few C library calls "lfs" needs to give the system's own results (errno, strerror texts, symbolic links,
/// device numbers) where .NET's file API hides or changes them. Paths are the script's bytes, zero-terminated.
/// Linux only; elsewhere <see cref="Require"/> fails with a clear message.
/// </summary>
internal static unsafe partial class LibC
{
    const string Lib = "libc.so.6";

    public const int ENOENT = 2, EINVAL = 22, EOVERFLOW = 75;
    public const int F_SETLK = 6;
    public const short F_RDLCK = 0, F_WRLCK = 1, F_UNLCK = 2;

    /// <summary>Throws when the running system is not one whose C library and <c>struct stat</c> this code knows.</summary>
    public static void Require(string function)
    {
        if (!OperatingSystem.IsLinux() || Layout == null)
            throw new PlatformNotSupportedException(function + " needs Linux on x64 or arm64 (" + RuntimeInformation.OSDescription + ", " + RuntimeInformation.ProcessArchitecture + ")");
    }

    /// <summary>The last call's errno.</summary>
    public static int Errno => Marshal.GetLastPInvokeError();

    /// <summary>The C library's text for an errno, as strerror gives it.</summary>
    public static string StrError(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [LibraryImport(Lib, EntryPoint = "stat", SetLastError = true)] public static partial int Stat(byte* path, byte* buf);
    [LibraryImport(Lib, EntryPoint = "lstat", SetLastError = true)] public static partial int LStat(byte* path, byte* buf);
    [LibraryImport(Lib, EntryPoint = "mkdir", SetLastError = true)] public static partial int MkDir(byte* path, uint mode);
    [LibraryImport(Lib, EntryPoint = "rmdir", SetLastError = true)] public static partial int RmDir(byte* path);
    [LibraryImport(Lib, EntryPoint = "link", SetLastError = true)] public static partial int Link(byte* oldPath, byte* newPath);
    [LibraryImport(Lib, EntryPoint = "symlink", SetLastError = true)] public static partial int SymLink(byte* target, byte* linkPath);
    [LibraryImport(Lib, EntryPoint = "unlink", SetLastError = true)] public static partial int Unlink(byte* path);
    [LibraryImport(Lib, EntryPoint = "readlink", SetLastError = true)] public static partial nint ReadLink(byte* path, byte* buf, nuint size);
    [LibraryImport(Lib, EntryPoint = "utime", SetLastError = true)] public static partial int UTime(byte* path, long* times);
    [LibraryImport(Lib, EntryPoint = "chdir", SetLastError = true)] public static partial int ChDir(byte* path);
    [LibraryImport(Lib, EntryPoint = "getcwd", SetLastError = true)] public static partial byte* GetCwd(byte* buf, nuint size);
    [LibraryImport(Lib, EntryPoint = "opendir", SetLastError = true)] public static partial IntPtr OpenDir(byte* path);
    [LibraryImport(Lib, EntryPoint = "readdir", SetLastError = true)] public static partial byte* ReadDir(IntPtr dir);
    [LibraryImport(Lib, EntryPoint = "closedir")] public static partial int CloseDir(IntPtr dir);
    [LibraryImport(Lib, EntryPoint = "fileno", SetLastError = true)] public static partial int FileNo(IntPtr file);
    [LibraryImport(Lib, EntryPoint = "fcntl", SetLastError = true)] public static partial int FcntlLock(int fd, int cmd, FLock* lk);

    /// <summary><c>struct flock</c> of Linux (x64 and arm64).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct FLock
    {
        public short Type, Whence;
        public long Start, Length;
        public int Pid;
    }

    /// <summary>Offset of <c>d_name</c> in glibc's <c>struct dirent</c> (x64 and arm64).</summary>
    public const int DirentNameOffset = 19;

    /// <summary>Size of the buffer handed to stat: larger than <c>struct stat</c> on every layout below.</summary>
    public const int StatBufferSize = 256;

    /// <summary>Field offsets of <c>struct stat</c>; 32-bit fields are marked by their width.</summary>
    public sealed record StatLayout(int Dev, int Ino, int Mode, int NLink, int NLinkWidth, int Uid, int Gid, int RDev,
        int Size, int BlkSize, int BlkSizeWidth, int Blocks, int ATime, int MTime, int CTime);

    public static readonly StatLayout? Layout = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => new(0, 8, 24, 16, 8, 28, 32, 40, 48, 56, 8, 64, 72, 88, 104),
        Architecture.Arm64 => new(0, 8, 16, 20, 4, 24, 28, 32, 48, 56, 4, 64, 72, 88, 104),
        _ => null,
    };
}
