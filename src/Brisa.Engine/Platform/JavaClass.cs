namespace Brisa.Engine.Platform;

/// <summary>A Java class opened through the bridge: static calls and static fields. Release it with <see cref="JavaHandle.Dispose"/>.</summary>
public sealed class JavaClass : JavaHandle
{
    private readonly FakeJavaClass _fake;

    internal JavaClass(JavaBridge bridge, FakeJavaClass fake) : base(bridge, fake.Name) => _fake = fake;

    /// <summary>Calls a static method and converts its result to <typeparamref name="T"/> (bool, int, long, float, string, byte[] or <see cref="JavaObject"/>).</summary>
    public T CallStatic<T>(string method, params object?[] args) => InvokeAs<T>(method, args);

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Reads a static field.</summary>
    public T GetStatic<T>(string field)
    {
        CheckOpen(field);
        Bridge.Calls.Record(JavaBridge.Facility, $"{ClassName}.{field}", []);
        return Bridge.Convert<T>(_fake.FindField(field), $"{ClassName}.{field}");
    }

    private protected override Func<object?[], object?> FindMethod(string method) => _fake.FindMethod(method);
}
