namespace Brisa.Engine.Platform;

/// <summary>A scripted Java object: instance methods answered by C# functions of the call's arguments.</summary>
public sealed class FakeJavaObject(string className)
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public string ClassName { get; } = className;

    /// <summary>Scripts an instance method; the answer may be a value, another <see cref="FakeJavaObject"/> or null.</summary>
    public FakeJavaObject Method(string name, Func<object?[], object?> answer)
    {
        _methods[name] = answer;
        return this;
    }

    /// <summary>Scripts an instance method with a fixed answer.</summary>
    public FakeJavaObject Method(string name, object? answer) => Method(name, _ => answer);

    internal Func<object?[], object?> Find(string name) =>
        _methods.TryGetValue(name, out var m) ? m : throw new JavaException($"java method not found: {ClassName}.{name}");
}
