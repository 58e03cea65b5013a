using System.Reflection;

namespace Brisa.Lua.Interop;

/// <summary>Reads a property or field by reflection: argument 1 is the instance (ignored when static).</summary>
sealed class MemberGetter(MemberInfo member, bool isStatic) : IHostCallable
{
    public int Invoke(IntPtr L)
    {
        object? target = isStatic ? null : Instance(L, member);
        LuaValue.Push(L, member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)member).GetValue(target));
        return 1;
    }

    /// <summary>The instance at slot 1, checked against the member's declaring type and for destruction.</summary>
    internal static object Instance(IntPtr L, MemberInfo member)
    {
        object? target = HostObjects.Peek(L, 1);
        if (LuaEnv.IsGone(L, target))
            throw new InvalidOperationException("attempt to use a destroyed " + target.GetType().Name + " (" + member.Name + ")");
        if (!member.DeclaringType!.IsInstanceOfType(target))
            throw new InvalidOperationException("invalid instance for " + member.DeclaringType.Name + "." + member.Name + ": " + LuaHost.Describe(L, 1));
        return target!;
    }
}
