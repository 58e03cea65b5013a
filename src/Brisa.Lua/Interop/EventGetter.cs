using System.Reflection;

namespace Brisa.Lua.Interop;

/// <summary>Reading an event member yields a <see cref="LuaEventSlot"/> to add or remove Lua handlers.</summary>
sealed class EventGetter(EventInfo ev, bool isStatic) : IHostCallable
{
    public int Invoke(IntPtr L)
    {
        object? target = isStatic ? null : MemberGetter.Instance(L, ev);
        LuaValue.Push(L, new LuaEventSlot(target, ev));
        return 1;
    }
}
