namespace Brisa.Engine.Platform;

/// <summary>A scripted Java class: static methods answered by C# functions, and static fields.</summary>
public sealed class FakeJavaClass(string name)
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

    /// <summary>Fully qualified name, e.g. "com.example.Util" or "android.os.Build$VERSION".</summary>
    public string Name { get; } = name;

    /// <summary>Scripts a static method; the answer may be a value, a <see cref="FakeJavaObject"/> or null.</summary>
    public FakeJavaClass Static(string method, Func<object?[], object?> answer)
    {
        _methods[method] = answer;
        return this;
    }

    /// <summary>Scripts a static method with a fixed answer.</summary>
    public FakeJavaClass Static(string method, object? answer) => Static(method, _ => answer);

    /// <summary>Sets a static field (an int, a <see cref="FakeJavaObject"/>, ...).</summary>
    public FakeJavaClass Field(string field, object? value)
    {
        _fields[field] = value;
        return this;
    }

    internal Func<object?[], object?> FindMethod(string method) =>
        _methods.TryGetValue(method, out var m) ? m : throw new JavaException($"java method not found: {Name}.{method}");

    internal object? FindField(string field) =>
        _fields.TryGetValue(field, out var v) ? v : throw new JavaException($"java field not found: {Name}.{field}");
}
