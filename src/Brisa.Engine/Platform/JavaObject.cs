namespace Brisa.Engine.Platform;

/// <summary>A handle to a Java object returned by the bridge. Release it with <see cref="Dispose"/>.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly JavaBridge _bridge;
    private readonly FakeJavaObject _target;

    internal JavaObject(JavaBridge bridge, FakeJavaObject target)
    {
        _bridge = bridge;
        _target = target;
    }

    public string ClassName => _target.ClassName;
    public bool IsReleased { get; private set; }
    internal FakeJavaObject Target => _target;

    /// <summary>Calls an instance method and converts its result to <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[] args) => _bridge.Convert<T>(Invoke(method, args), $"{ClassName}.{method}");

    /// <summary>Calls an instance method that returns nothing.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, args);

    private object? Invoke(string method, object?[] args)
    {
        if (IsReleased) throw new JavaException($"java object {ClassName} used after release (calling {method})");
        return _bridge.Run(ClassName, method, args, _target.Find(method));
    }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        _bridge.Calls.Record(JavaBridge.Facility, "release", ClassName);
    }
}
