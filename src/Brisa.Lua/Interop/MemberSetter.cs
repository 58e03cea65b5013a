using System.Reflection;

namespace Brisa.Lua.Interop;

/// <summary>Writes a property or field by reflection: argument 1 is the instance (ignored when static), 2 the value.</summary>
sealed class MemberSetter(MemberInfo member, bool isStatic) : IHostCallable
{
    readonly Type type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    public int Invoke(IntPtr L)
    {
        object? target = isStatic ? null : MemberGetter.Instance(L, member);
        if (!LuaValue.Fits(L, 2, type, false))
            return LuaHost.Fail(L, "cannot set " + member.DeclaringType!.Name + "." + member.Name + " (" + type.Name + ") to " + LuaHost.Describe(L, 2));
        object? value = LuaValue.To(L, 2, type);
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
        return 0;
    }
}
