namespace Brisa.Engine.Serialization;

/// <summary>Registers a component or data-asset type for authored data, under its class name or <see cref="Name"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AuthorableAttribute : Attribute
{
    public AuthorableAttribute(string? name = null) { Name = name; }

    /// <summary>Name used in documents; null means the class name.</summary>
    public string? Name { get; }
}
