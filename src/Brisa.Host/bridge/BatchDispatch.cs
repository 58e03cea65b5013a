using Brisa.Lua.Binding;

namespace Brisa.Host.Bridge;

/// <summary>
/// The scripts' per-frame entry to <see cref="BatchCallDispatcher.Dispatch"/> through a generated wrapper: the
/// reflection access boxes its arguments on every call, this one allocates nothing.
/// </summary>
[LuaBinding]
public static class BatchDispatch
{
    /// <summary>Executes the call buffer at <paramref name="callBufferAddress"/> of <paramref name="size"/> bytes.</summary>
    public static void Dispatch(long callBufferAddress, int size) => BatchCallDispatcher.Dispatch(new IntPtr(callBufferAddress), size);
}
