using Brisa.Engine.Messaging;
using Brisa.Engine.Settings;

namespace Brisa.Engine.Platform;

/// <summary>
/// Stand-in for the phone's Java layer: classes opened by name, answered by registered fakes. Every call is
/// recorded in <see cref="CallRecorder"/> under the "java" facility; unknown classes, methods and fields throw
/// <see cref="JavaException"/>. Fakes may post messages back to named nodes through <see cref="PostToNode"/>.
/// The classes a desktop answers are registered at the start (<see cref="DesktopPlatform"/>); tests replace them.
/// </summary>
public sealed class JavaBridge
{
    /// <summary>Facility name of the bridge's entries in the call recorder.</summary>
    public const string Facility = "java";

    /// <summary>Name of the screen utility class the desktop answers.</summary>
    public const string ScreenUtilClass = "com.corvane.brisa.ScreenUtil";

    private readonly Dictionary<string, FakeJavaClass> _classes = new(StringComparer.Ordinal);
    private readonly NodeMessageQueue _messages;

    internal JavaBridge(CallRecorder calls, NodeMessageQueue messages, ScreenInfo screen, PlatformInfo platform, AppPaths paths, Action quit)
    {
        Calls = calls;
        _messages = messages;
        DesktopPlatform.Register(this, screen, platform, paths, quit);
    }

    public CallRecorder Calls { get; }

    /// <summary>Adds or replaces a fake class.</summary>
    public void Register(FakeJavaClass fake) => _classes[fake.Name] = fake;

    /// <summary>Removes a fake class so opening it fails.</summary>
    public bool Unregister(string className) => _classes.Remove(className);

    public bool IsRegistered(string className) => _classes.ContainsKey(className);

    /// <summary>Opens a class by name; throws <see cref="JavaException"/> when no fake is registered for it.</summary>
    public JavaClass OpenClass(string className)
    {
        Calls.Record(Facility, "open", className);
        if (!_classes.TryGetValue(className, out var fake)) throw new JavaException($"java class not found: {className}");
        return new JavaClass(this, fake);
    }

    /// <summary>Queues a message to a named node, as the Java side does (delivered at the next frame).</summary>
    public void PostToNode(string nodeName, string method, string argument) => _messages.Post(nodeName, method, argument);

    /// <summary>The recorded bridge calls, in order.</summary>
    public IReadOnlyList<RecordedCall> CallLog => Calls.Of(Facility);

    internal object? Run(string className, string method, object?[] args, Func<object?[], object?> answer)
    {
        foreach (var a in args)
            if (a is not (null or string or bool or int or long or float or double or JavaObject))
                throw new JavaException($"{className}.{method}: unsupported argument type {a.GetType().Name}");
        Calls.Record(Facility, $"{className}.{method}", args);
        return answer(args);
    }

    internal T Convert<T>(object? value, string where)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            if (value is null) return default!;
            if (value is FakeJavaObject fake) return (T)(object)new JavaObject(this, fake);
            if (value is JavaObject jo) return (T)(object)jo;
        }
        switch (value)
        {
            case T t: return t;
            case null when !typeof(T).IsValueType: return default!;
            case int i when typeof(T) == typeof(long): return (T)(object)(long)i;
            case int i when typeof(T) == typeof(float): return (T)(object)(float)i;
            case float f when typeof(T) == typeof(double): return (T)(object)(double)f;
        }
        throw new JavaException($"{where} returned {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}
