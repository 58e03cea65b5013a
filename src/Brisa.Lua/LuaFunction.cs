/*
 * Calls a Lua function from C#, directly or through a delegate. Each call has PushCall lay out the
 * error handler, the function and the arguments on the Lua stack, then runs them protected and
 * turns a failure into an exception. A delegate from ToDelegate packs its arguments into an array
 * and goes through CallTyped, so it follows the same path.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Brisa.Lua.Interop;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua;

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaReference
{
    /// <summary>
    /// Compiled factories by delegate type; each takes the function as its argument, so one
    /// compilation serves every LuaFunction.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> factories = new();

    internal LuaFunction(LuaEnv env, int reference) : base(env, reference) { }

    /// <summary>Calls the function in protected mode; a Lua error becomes a <see cref="LuaException"/>.</summary>
    public object?[] Call(params object?[] args)
    {
        IntPtr L = Env.State;
        int top = lua_gettop(L);
        PushCall(L, args);
        return Env.ProtectedCall(L, top, args.Length);
    }

    /// <summary>Calls the function and converts its first result.</summary>
    public TResult Call<TResult>(params object?[] args) => (TResult)CallTyped(typeof(TResult), args)!;

    internal object? CallTyped(Type result, object?[] args)
    {
        IntPtr L = Env.State;
        int top = lua_gettop(L);
        PushCall(L, args);
        // PushCall put the handler at top + 1, the function at top + 2 and the arguments above
        // them.
        if (Env.PCall(L, args.Length, 1, top + 1) != LUA_OK) throw Env.ErrorFromStack(L, top);
        // The result is converted while still on the stack; only then does the finally block drop
        // it and the handler.
        try { return result == typeof(void) ? null : LuaValue.To(L, -1, result); }
        finally { lua_settop(L, top); }
    }

    void PushCall(IntPtr L, object?[] args)
    {
        int top = lua_gettop(L);
        try
        {
            _ = lua_checkstack(L, args.Length + 3);
            Env.PushErrorHandler(L);
            Push(L);
            foreach (var a in args) LuaValue.Push(L, a);
        }
        catch
        {
            // A disposed reference or an argument that fails to convert must not leave a
            // half-built call behind.
            lua_settop(L, top);
            throw;
        }
    }

    /// <summary>A delegate of type <typeparamref name="T"/> that calls this function.</summary>
    public T ToDelegate<T>() where T : Delegate => (T)ToDelegate(typeof(T));

    /// <summary>A delegate of the given type that calls this function and converts the result.</summary>
    public Delegate ToDelegate(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType)) throw new ArgumentException("not a delegate type: " + delegateType);
        return factories.GetOrAdd(delegateType, BuildFactory)(this);
    }

    /// <summary>
    /// For Func&lt;int, string&gt; this builds fn =&gt; a =&gt;
    /// (string)fn.CallTyped(typeof(string), new object[] { (object)a }). The delegate captures fn,
    /// which keeps the reference from being finalized while the delegate lives.
    /// </summary>
    static Func<LuaFunction, Delegate> BuildFactory(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        // The lookup needs CallTyped to stay non-public and without overloads.
        Expression call = Expression.Call(fn, typeof(LuaFunction).GetMethod(nameof(CallTyped), BindingFlags.NonPublic | BindingFlags.Instance)!,
            Expression.Constant(invoke.ReturnType, typeof(Type)), args);
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, body, ps);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, fn).Compile();
    }
}
