namespace Brisa.Lua.Interop;

/// <summary>A host function implemented by an object (reflection members, openers); it may throw, the trampoline reports it.</summary>
interface IHostCallable
{
    int Invoke(IntPtr L);
}
