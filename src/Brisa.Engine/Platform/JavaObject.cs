namespace Brisa.Engine.Platform;

/// <summary>A handle to a Java object returned by the bridge: instance calls. Release it with <see cref="JavaHandle.Dispose"/>.</summary>
public sealed class JavaObject : JavaHandle
{
    private readonly FakeJavaObject _target;

    internal JavaObject(JavaBridge bridge, FakeJavaObject target) : base(bridge, target.ClassName) => _target = target;

    /// <summary>Calls an instance method and converts its result to <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[] args) => InvokeAs<T>(method, args);

    /// <summary>Calls an instance method that returns nothing.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, args);

    private protected override Func<object?[], object?> FindMethod(string method) => _target.Find(method);
}
