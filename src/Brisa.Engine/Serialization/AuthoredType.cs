using System.Reflection;

namespace Brisa.Engine.Serialization;

/// <summary>A type whose instances documents describe: its name there and the members they may set.</summary>
public sealed class AuthoredType
{
    private readonly Dictionary<string, AuthoredMember> _members = new(StringComparer.OrdinalIgnoreCase);

    internal AuthoredType(string name, Type type)
    {
        Name = name;
        Type = type;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var member in t.GetFields(flags).Cast<MemberInfo>().Concat(t.GetProperties(flags)))
            {
                if (member.GetCustomAttribute<SerializedAttribute>() is null) continue;
                if (member is PropertyInfo p && (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0))
                    throw new ArgumentException($"'{type.Name}.{p.Name}' is marked serialized but has no public setter");
                if (member is FieldInfo { IsInitOnly: true })
                    throw new ArgumentException($"'{type.Name}.{member.Name}' is marked serialized but is read-only");
                // A derived member hides a base one of the same name.
                _members.TryAdd(member.Name, new AuthoredMember(member));
            }
        }
    }

    /// <summary>Name used in documents.</summary>
    public string Name { get; }
    public Type Type { get; }
    public IEnumerable<AuthoredMember> Members => _members.Values;

    /// <summary>Finds a member by name, ignoring case.</summary>
    public bool TryGetMember(string name, out AuthoredMember member) => _members.TryGetValue(name, out member!);

    /// <summary>The member description of any type (plain classes and structs nested in fields need no registration).</summary>
    internal static AuthoredType Describe(Type type) => Shapes.GetOrAdd(type, t => new AuthoredType(t.Name, t));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, AuthoredType> Shapes = new();
}
