using System.Reflection;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>A method group (or constructor set) reached by reflection; the overload is chosen by count and Lua types.</summary>
sealed class ReflectionMethod : IHostCallable
{
    sealed class Overload(MethodBase method)
    {
        public readonly MethodBase Method = method;
        public readonly ParameterInfo[] Parameters = method.GetParameters();
        public readonly Type[] Types = method.GetParameters().Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
        public readonly bool[] IsOut = method.GetParameters().Select(p => p.IsOut && p.ParameterType.IsByRef).ToArray();
        public readonly bool[] IsRef = method.GetParameters().Select(p => p.ParameterType.IsByRef).ToArray();
        public readonly int LuaMax = method.GetParameters().Count(p => !(p.IsOut && p.ParameterType.IsByRef));
        public readonly int LuaMin = method.GetParameters().Count(p => !(p.IsOut && p.ParameterType.IsByRef) && !p.HasDefaultValue);
        public readonly bool ReturnsValue = method is ConstructorInfo || ((MethodInfo)method).ReturnType != typeof(void);
    }

    readonly string display;
    readonly Overload[] overloads;
    readonly bool isStatic;
    readonly Type? defaultStruct;

    public ReflectionMethod(string display, MethodBase[] methods, bool isStatic, Type? defaultStruct)
    {
        this.display = display;
        overloads = methods.Select(m => new Overload(m)).OrderBy(o => o.Parameters.Length).ToArray();
        this.isStatic = isStatic;
        this.defaultStruct = defaultStruct;
    }

    public int Invoke(IntPtr L)
    {
        int n = lua_gettop(L);
        int first = isStatic ? 1 : 2;
        int argc = n - first + 1;
        object? target = null;
        if (!isStatic)
        {
            target = HostObjects.Peek(L, 1);
            Type declaring = overloads[0].Method.DeclaringType!;
            if (!declaring.IsInstanceOfType(target)) return LuaHost.InvalidArguments(L, display);
            if (LuaEnv.IsGone(L, target))
                throw new InvalidOperationException("attempt to use a destroyed " + target.GetType().Name + " in " + display);
        }
        if (argc == 0 && defaultStruct != null)
        {
            LuaValue.Push(L, Activator.CreateInstance(defaultStruct));
            return 1;
        }
        foreach (bool strict in (ReadOnlySpan<bool>)[true, false])
            foreach (var o in overloads)
                if (argc >= o.LuaMin && argc <= o.LuaMax && Fits(L, o, first, n, strict))
                    return Call(L, o, target, first, n);
        return LuaHost.InvalidArguments(L, display);
    }

    static bool Fits(IntPtr L, Overload o, int first, int n, bool strict)
    {
        int li = first;
        for (int i = 0; i < o.Types.Length && li <= n; i++)
        {
            if (o.IsOut[i]) continue;
            if (!LuaValue.Fits(L, li++, o.Types[i], strict)) return false;
        }
        return true;
    }

    static int Call(IntPtr L, Overload o, object? target, int first, int n)
    {
        var args = new object?[o.Types.Length];
        int li = first;
        for (int i = 0; i < args.Length; i++)
        {
            if (o.IsOut[i]) continue;
            args[i] = li <= n ? LuaValue.To(L, li++, o.Types[i]) : o.Parameters[i].DefaultValue;
        }
        object? result = o.Method is ConstructorInfo c ? c.Invoke(args) : o.Method.Invoke(target, args);
        int count = 0;
        if (o.ReturnsValue) { LuaValue.Push(L, result); count++; }
        for (int i = 0; i < args.Length; i++)
            if (o.IsRef[i]) { LuaValue.Push(L, args[i]); count++; }
        return count;
    }
}
