using System.Globalization;
using Brisa.Lua.Native;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// The host side of the error convention: a host function never raises a Lua error itself (that would unwind
/// through managed frames). It returns the error marker, the message and a level, and the Lua wrapper raises.
/// </summary>
public static unsafe class LuaHost
{
    /// <summary>Light userdata that no script can produce; the first result of a failed host call.</summary>
    internal static readonly void* ErrorMarker = (void*)0xB415AE77;

    /// <summary>Returns a failure with <paramref name="message"/>, positioned at the calling script line.</summary>
    public static int Fail(IntPtr L, string message, int level = 2)
    {
        lua_pushlightuserdata(L, ErrorMarker);
        PushString(L, message);
        lua_pushinteger(L, level);
        return 3;
    }

    /// <summary>Turns a host exception into a failure; a nested Lua error keeps its own position.</summary>
    public static int Fail(IntPtr L, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e is LuaException le ? Fail(L, le.Message, 0) : Fail(L, e.Message);
    }

    /// <summary>The failure for a call whose arguments fit no overload.</summary>
    public static int InvalidArguments(IntPtr L, string classAndMethod) => Fail(L, "invalid arguments to " + classAndMethod + "!");

    /// <summary>Pushes a host object as its (identity-preserving) userdata; null and destroyed engine objects push nil.</summary>
    public static void PushObject(IntPtr L, object? o) => LuaEnv.FromState(L).Objects.Push(L, o);

    /// <summary>The integer argument at idx, refused when it does not fit the parameter's type.</summary>
    public static long InRange(IntPtr L, int idx, long min, long max)
    {
        long v = ToInteger(L, idx);
        if (v < min || v > max) throw new ArgumentOutOfRangeException("#" + idx, v, "bad argument #" + idx + " (" + v + " is outside " + min + ".." + max + ")");
        return v;
    }

    /// <summary>Copy of a Lua string argument as bytes; nil gives null.</summary>
    public static byte[]? Bytes(IntPtr L, int idx) => lua_type(L, idx) <= TNIL ? null : ToSpan(L, idx).ToArray();

    /// <summary>The host object at <paramref name="idx"/> as the instance of a member call; destroyed engine objects fail clearly.</summary>
    public static T Self<T>(IntPtr L, int idx, string member) where T : class
    {
        object? o = HostObjects.Peek(L, idx);
        if (o is T t)
        {
            if (LuaEnv.IsGone(L, t))
                throw new InvalidOperationException("attempt to use a destroyed " + typeof(T).Name + " in " + member);
            return t;
        }
        throw new InvalidOperationException("invalid instance for " + member + ": " + Describe(L, idx));
    }

    /// <summary>Boxed value-type instance (structs without a table form).</summary>
    public static T SelfValue<T>(IntPtr L, int idx, string member) where T : struct
    {
        if (HostObjects.Peek(L, idx) is T t) return t;
        throw new InvalidOperationException("invalid instance for " + member + ": " + Describe(L, idx));
    }

    /// <summary>Short description of a stack value for error texts.</summary>
    public static string Describe(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == TUSERDATA && HostObjects.Peek(L, idx) is { } o) return o.GetType().FullName ?? o.GetType().Name;
        if (t == TNUMBER) return "number " + (lua_isinteger(L, idx) != 0 ? ToInteger(L, idx).ToString(CultureInfo.InvariantCulture) : ToNumber(L, idx).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (t == TSTRING) return "string \"" + LuaNative.ToString(L, idx) + "\"";
        return TypeName(t);
    }
}
