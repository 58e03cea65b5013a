namespace Brisa.Engine.Platform;

/// <summary>A Java class opened through the bridge: static calls and static fields. Release it with <see cref="Dispose"/>.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaBridge _bridge;
    private readonly FakeJavaClass _fake;

    internal JavaClass(JavaBridge bridge, FakeJavaClass fake)
    {
        _bridge = bridge;
        _fake = fake;
    }

    public string Name => _fake.Name;
    public bool IsReleased { get; private set; }

    /// <summary>Calls a static method and converts its result to <typeparamref name="T"/> (bool, int, long, float, string, byte[] or <see cref="JavaObject"/>).</summary>
    public T CallStatic<T>(string method, params object?[] args) => _bridge.Convert<T>(Invoke(method, args), $"{Name}.{method}");

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Reads a static field.</summary>
    public T GetStatic<T>(string field)
    {
        CheckOpen(field);
        _bridge.Calls.Record(JavaBridge.Facility, $"{Name}.{field}", []);
        return _bridge.Convert<T>(_fake.FindField(field), $"{Name}.{field}");
    }

    private object? Invoke(string method, object?[] args)
    {
        CheckOpen(method);
        return _bridge.Run(Name, method, args, _fake.FindMethod(method));
    }

    private void CheckOpen(string member)
    {
        if (IsReleased) throw new JavaException($"java class {Name} used after release ({member})");
    }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        _bridge.Calls.Record(JavaBridge.Facility, "release", Name);
    }
}
