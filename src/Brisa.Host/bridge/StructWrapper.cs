using System.Runtime.InteropServices;

using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>Owns one block of native memory, freed on <see cref="Dispose"/> or finalization.</summary>
[LuaBinding]
public sealed class StructWrapper : IDisposable
{
    /// <summary>A block of <paramref name="size"/> bytes.</summary>
    public StructWrapper(int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), size, "block size must not be negative");
        Ptr = Marshal.AllocHGlobal(size);
    }

    /// <summary>A block holding the marshalled form of <paramref name="value"/>; null gives address 0.</summary>
    public StructWrapper(object? value)
    {
        if (value is null) return;
        Ptr = Marshal.AllocHGlobal(Marshal.SizeOf(value));
        Marshal.StructureToPtr(value, Ptr, false);
    }

    /// <summary>The block's address, 0 once freed.</summary>
    public IntPtr Ptr { get; private set; }

    public static implicit operator IntPtr(StructWrapper w) => w.Ptr;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~StructWrapper() => Free();

    void Free()
    {
        if (Ptr == IntPtr.Zero) return;
        Marshal.FreeHGlobal(Ptr);
        Ptr = IntPtr.Zero;
    }
}
