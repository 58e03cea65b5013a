using System.Reflection;

namespace Brisa.Engine.Serialization;

/// <summary>A field or property of an authored type that documents may set.</summary>
public sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal AuthoredMember(MemberInfo member)
    {
        Name = member.Name;
        switch (member)
        {
            case FieldInfo f: _field = f; ValueType = f.FieldType; break;
            case PropertyInfo p: _property = p; ValueType = p.PropertyType; break;
            default: throw new ArgumentException($"'{member.Name}' is neither a field nor a property", nameof(member));
        }
    }

    public string Name { get; }
    public Type ValueType { get; }

    /// <summary>Stores a value; a property setter that rejects it throws its own exception, unwrapped.</summary>
    public void Set(object target, object? value)
    {
        try
        {
            if (_field is not null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
}
