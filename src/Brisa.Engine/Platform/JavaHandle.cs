namespace Brisa.Engine.Platform;

/// <summary>A class or object reference handed out by the bridge; using it after release throws.</summary>
public abstract class JavaHandle : IDisposable
{
    private protected JavaHandle(JavaBridge bridge, string className)
    {
        Bridge = bridge;
        ClassName = className;
    }

    private protected JavaBridge Bridge { get; }

    /// <summary>The Java class name.</summary>
    public string ClassName { get; }

    public bool IsReleased { get; private set; }

    private protected void CheckOpen(string member)
    {
        if (IsReleased) throw new JavaException($"java {ClassName} used after release ({member})");
    }

    /// <summary>The scripted answer of a method of this class or object.</summary>
    private protected abstract Func<object?[], object?> FindMethod(string method);

    private protected object? Invoke(string method, object?[] args)
    {
        CheckOpen(method);
        return Bridge.Run(ClassName, method, args, FindMethod(method));
    }

    private protected T InvokeAs<T>(string method, object?[] args) => Bridge.Convert<T>(Invoke(method, args), $"{ClassName}.{method}");

    /// <summary>Releases the reference (recorded as "release").</summary>
    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        Bridge.Calls.Record(JavaBridge.Facility, "release", ClassName);
        GC.SuppressFinalize(this);
    }
}
