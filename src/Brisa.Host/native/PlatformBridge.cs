using Brisa.Engine;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Static calls into a Java class of the platform: open the class, call the method, release the class also when the
/// call throws, and let the failure pass to the caller. Kept from the scripts: it would reach any Java method.
/// </summary>
public static class PlatformBridge
{
    /// <summary>Calls a static method that returns nothing.</summary>
    [LuaIgnore]
    public static void CallStaticMethod(string className, string functionName, params object?[] args)
    {
        using var cls = GameEngine.Current.Java.OpenClass(className);
        cls.CallStatic(functionName, args);
    }

    /// <summary>Calls a static method and returns its result as <typeparamref name="T"/>.</summary>
    [LuaIgnore]
    public static T CallStaticMethod<T>(string className, string functionName, params object?[] args)
    {
        using var cls = GameEngine.Current.Java.OpenClass(className);
        return cls.CallStatic<T>(functionName, args);
    }
}
