namespace Brisa.Lua.Modules;

/// <summary>Lock of <c>lfs.lock_dir</c>; <c>free()</c> releases it.</summary>
public sealed class LfsLock(FileStream stream, string file)
{
    bool freed;

#pragma warning disable IDE1006 // Lua-facing name follows the library's lower case
    /// <summary>Releases the lock and removes its file.</summary>
    public void free()
    {
        if (freed) return;
        freed = true;
        stream.Dispose();
        File.Delete(file);
    }
#pragma warning restore IDE1006
}
