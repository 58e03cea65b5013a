using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua;

/// <summary>A Lua value held in the registry. Dispose releases it at once; a collected reference is released on the next Tick.</summary>
public abstract class LuaReference : IDisposable
{
    int reference;

    internal LuaReference(LuaEnv env, int reference)
    {
        Env = env;
        this.reference = reference;
    }

    /// <summary>The environment the value lives in.</summary>
    public LuaEnv Env { get; }

    ~LuaReference()
    {
        if (reference > 0) Env.QueueRelease(reference);
    }

    /// <summary>Pushes the value; fails when the reference or its environment is gone.</summary>
    internal void Push(IntPtr L)
    {
        if (reference <= 0) throw new ObjectDisposedException(GetType().Name, "The Lua reference has been disposed.");
        if (Env.IsDisposed) throw LuaEnv.Disposed();
        if (LuaEnv.FromState(L) != Env) throw new InvalidOperationException("a Lua value cannot move to another environment");
        Env.References.Push(L, reference);
    }

    public void Dispose()
    {
        if (reference > 0) Env.Release(reference);
        reference = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Raw equality of the referenced Lua values.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not LuaReference other || other.Env != Env || Env.IsDisposed || reference <= 0 || other.reference <= 0) return ReferenceEquals(this, obj);
        IntPtr L = Env.State;
        Push(L);
        other.Push(L);
        bool eq = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return eq;
    }

    public override int GetHashCode() => reference;
}
