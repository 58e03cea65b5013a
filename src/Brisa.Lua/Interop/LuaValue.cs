using System.Globalization;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>Conversions between stack values and host values for the general (reflection) path.</summary>
public static unsafe class LuaValue
{
    /// <summary>Pushes any host value: numbers, text, byte arrays (as strings), enums and addresses (as integers), references, plain structs (as tables), objects.</summary>
    public static void Push(IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case string s: PushString(L, s); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case IntPtr p: lua_pushinteger(L, p); return;
            case UIntPtr up: lua_pushinteger(L, (long)up); return;
            case short or byte or sbyte or ushort or uint or char: lua_pushinteger(L, Convert.ToInt64(o, CultureInfo.InvariantCulture)); return;
            case ulong ul: lua_pushinteger(L, (long)ul); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case LuaReference r: r.Push(L); return;
        }
        if (PlainStruct.Of(o.GetType()) is { } ps) { ps.Push(L, o); return; }
        LuaEnv.FromState(L).Objects.Push(L, o);
    }

    /// <summary>The natural host value of a stack slot: integers as long, floats as double, tables and functions as references.</summary>
    public static object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case TNUMBER: return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : lua_tonumberx(L, idx, null);
            case TSTRING: return Native.LuaNative.ToString(L, idx);
            case TTABLE: return NewRef(L, idx, (e, r) => new LuaTable(e, r));
            case TFUNCTION: return NewRef(L, idx, (e, r) => new LuaFunction(e, r));
            case TUSERDATA: return HostObjects.Peek(L, idx);
            case TLIGHTUSERDATA: return (IntPtr)lua_touserdata(L, idx);
            default: return null;
        }
    }

    static T NewRef<T>(IntPtr L, int idx, Func<LuaEnv, int, T> make)
    {
        lua_pushvalue(L, idx);
        var env = LuaEnv.FromState(L);
        return make(env, env.References.Add(L));
    }

    /// <summary>True when the slot can become a <paramref name="t"/>; strict also refuses floats for integer types.</summary>
    public static bool Fits(IntPtr L, int idx, Type t, bool strict)
    {
        int lt = lua_type(L, idx);
        if (t == typeof(object)) return true;
        if (Nullable.GetUnderlyingType(t) is { } u) return lt <= TNIL || Fits(L, idx, u, strict);
        if (t.IsEnum) return lt == TNUMBER || lt == TSTRING;
        if (IsInteger(t)) return lt == TNUMBER && (!strict || lua_isinteger(L, idx) != 0);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return lt == TNUMBER;
        if (t == typeof(bool)) return lt == TBOOLEAN;
        if (t == typeof(string)) return lt == TSTRING || lt <= TNIL || (!strict && lt == TNUMBER);
        if (t == typeof(byte[])) return lt == TSTRING || lt <= TNIL;
        if (t == typeof(IntPtr) || t == typeof(UIntPtr)) return lt == TNUMBER;
        if (t == typeof(LuaTable)) return lt == TTABLE || lt <= TNIL;
        if (t == typeof(LuaFunction)) return lt == TFUNCTION || lt <= TNIL;
        if (typeof(Delegate).IsAssignableFrom(t))
            return lt == TFUNCTION || lt <= TNIL || (lt == TUSERDATA && t.IsInstanceOfType(HostObjects.Peek(L, idx)));
        if (t.IsArray) return lt == TTABLE || lt <= TNIL;
        if (PlainStruct.Of(t) != null) return lt == TTABLE || (lt == TUSERDATA && t.IsInstanceOfType(HostObjects.Peek(L, idx)));
        if (lt <= TNIL) return !t.IsValueType;
        return lt == TUSERDATA && t.IsInstanceOfType(HostObjects.Peek(L, idx));
    }

    static bool IsInteger(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(char);

    /// <summary>Converts the slot to <paramref name="t"/>; fails with a message naming the value.</summary>
    public static object? To(IntPtr L, int idx, Type t)
    {
        int lt = lua_type(L, idx);
        if (t == typeof(object)) return ToObject(L, idx);
        if (Nullable.GetUnderlyingType(t) is { } u) return lt <= TNIL ? null : To(L, idx, u);
        if (t.IsEnum)
        {
            if (lt == TSTRING) return Enum.Parse(t, Native.LuaNative.ToString(L, idx)!);
            if (lt == TNUMBER) return Enum.ToObject(t, ToInteger(L, idx));
        }
        else if (IsInteger(t) && lt == TNUMBER) return Convert.ChangeType(ToInteger(L, idx), t, CultureInfo.InvariantCulture);
        else if ((t == typeof(float) || t == typeof(double) || t == typeof(decimal)) && lt == TNUMBER)
            return Convert.ChangeType(ToNumber(L, idx), t, CultureInfo.InvariantCulture);
        else if (t == typeof(bool)) return lua_toboolean(L, idx) != 0;
        else if (t == typeof(string) && (lt == TSTRING || lt == TNUMBER || lt <= TNIL))
        {
            if (lt <= TNIL) return null;
            lua_pushvalue(L, idx);
            string? s = Native.LuaNative.ToString(L, -1);
            lua_pop(L, 1);
            return s;
        }
        else if (t == typeof(byte[]) && (lt == TSTRING || lt <= TNIL)) return lt <= TNIL ? null : ToSpan(L, idx).ToArray();
        else if (t == typeof(IntPtr) && lt == TNUMBER) return new IntPtr(ToInteger(L, idx));
        else if (t == typeof(UIntPtr) && lt == TNUMBER) return new UIntPtr((ulong)ToInteger(L, idx));
        else if (lt <= TNIL && !t.IsValueType) return null;
        else if (typeof(LuaReference).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t))
        {
            if (lt == TFUNCTION && typeof(Delegate).IsAssignableFrom(t)) return LuaDelegates.For(L, idx, t);
            object? o = ToObject(L, idx);
            if (t.IsInstanceOfType(o)) return o;
        }
        else if (t.IsArray && lt == TTABLE)
        {
            Type et = t.GetElementType()!;
            int n = (int)lua_rawlen(L, idx);
            var arr = Array.CreateInstance(et, n);
            int abs = lua_absindex(L, idx);
            for (int i = 0; i < n; i++)
            {
                _ = lua_rawgeti(L, abs, i + 1);
                try { arr.SetValue(To(L, -1, et), i); }
                finally { lua_pop(L, 1); }
            }
            return arr;
        }
        else if (lt == TTABLE && PlainStruct.Of(t) is { } ps) return ps.Read(L, idx);
        else if (lt == TUSERDATA && HostObjects.Peek(L, idx) is { } obj && t.IsInstanceOfType(obj)) return obj;
        throw new InvalidCastException("cannot convert " + LuaHost.Describe(L, idx) + " to " + t.Name);
    }
}
