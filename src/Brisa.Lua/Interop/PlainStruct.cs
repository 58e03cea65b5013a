using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// A struct made only of public numeric fields (vectors, colours, rectangles). It travels as a Lua table keyed by
/// the field names, so scripts can build one as <c>{X = 1, Y = 2}</c> and no host object is kept alive.
/// </summary>
sealed class PlainStruct
{
    static readonly ConcurrentDictionary<Type, PlainStruct?> cache = new();
    readonly Type type;
    readonly FieldInfo[] fields;

    PlainStruct(Type type, FieldInfo[] fields)
    {
        this.type = type;
        this.fields = fields;
    }

    /// <summary>The table form of <paramref name="t"/>, or null when it is not a plain numeric struct.</summary>
    public static PlainStruct? Of(Type t) => !t.IsValueType || t.IsPrimitive || t.IsEnum ? null : cache.GetOrAdd(t, Build);

    static PlainStruct? Build(Type t)
    {
        var all = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (all.Length == 0 || all.Any(f => !f.IsPublic || !IsNumber(f.FieldType))) return null;
        return new PlainStruct(t, all);
    }

    /// <summary>True for the field types a plain struct may hold.</summary>
    public static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte);

    public void Push(IntPtr L, object value)
    {
        lua_createtable(L, 0, fields.Length);
        foreach (var f in fields)
        {
            lua_pushnumber(L, Convert.ToDouble(f.GetValue(value), CultureInfo.InvariantCulture));
            RawSetField(L, -2, f.Name);
        }
    }

    public object Read(IntPtr L, int idx)
    {
        object boxed = Activator.CreateInstance(type)!;
        idx = lua_absindex(L, idx);
        foreach (var f in fields)
        {
            RawGetField(L, idx, f.Name);
            if (lua_type(L, -1) == TNUMBER)
                f.SetValue(boxed, Convert.ChangeType(ToNumber(L, -1), f.FieldType, CultureInfo.InvariantCulture));
            lua_pop(L, 1);
        }
        return boxed;
    }
}
