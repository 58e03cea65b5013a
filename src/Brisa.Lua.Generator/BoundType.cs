using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Brisa.Lua.Generator;

/// <summary>A method group as Lua sees it: one name, static or instance, with its overloads.</summary>
sealed class BoundMethodGroup(string luaName, bool isStatic, IMethodSymbol[] overloads)
{
    public string LuaName { get; } = luaName;
    public bool IsStatic { get; } = isStatic;
    public IMethodSymbol[] Overloads { get; } = overloads;
}

/// <summary>A property or field as Lua sees it, with the accessors the wrapper provides.</summary>
sealed class BoundValue(ISymbol symbol, ITypeSymbol type, bool isStatic, bool readable, bool writable)
{
    public ISymbol Symbol { get; } = symbol;
    public string Name => Symbol.Name;
    public string LuaName { get; } = BoundType.LuaName(symbol);
    public ITypeSymbol Type { get; } = type;
    public bool IsStatic { get; } = isStatic;
    public bool Readable { get; } = readable;
    public bool Writable { get; } = writable;
}

/// <summary>
/// The members of one bound type that get generated wrappers; the wrapper and the API reference are both written
/// from it, so the reference lists exactly what the wrapper provides.
/// </summary>
sealed class BoundType
{
    public INamedTypeSymbol Type { get; }
    /// <summary>Travels as a table of its numeric fields, so only static members are wrapped.</summary>
    public bool Plain { get; }
    /// <summary>A struct that travels boxed: instance setters would change a copy, so there are none.</summary>
    public bool BoxedStruct { get; }
    public IReadOnlyList<BoundMethodGroup> Methods { get; }
    public IMethodSymbol[] Constructors { get; }
    /// <summary>Properties first, then fields, each in declaration order.</summary>
    public IReadOnlyList<BoundValue> Values { get; }

    public BoundType(INamedTypeSymbol type)
    {
        Type = type;
        Plain = TypeKinds.IsPlainStruct(type);
        BoxedStruct = type.TypeKind == TypeKind.Struct && !Plain;
        var members = type.GetMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public && !Ignored(m)).ToArray();

        Methods = members.OfType<IMethodSymbol>()
            .Where(m => m.MethodKind == MethodKind.Ordinary && !m.IsGenericMethod && m.RefKind == RefKind.None
                && (m.ReturnsVoid || Usable(m.ReturnType)) && m.Parameters.All(p => Usable(p.Type) && !p.IsParams))
            .Where(m => m.IsStatic || !Plain)
            .GroupBy(m => (Name: LuaName(m), m.IsStatic))
            .Select(g => new BoundMethodGroup(g.Key.Name, g.Key.IsStatic, g.ToArray()))
            .ToArray();

        Constructors = type.IsAbstract || type.IsStatic || type.TypeKind == TypeKind.Enum
            ? []
            : type.InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public && !Ignored(c)
                && c.Parameters.All(p => Usable(p.Type) && !p.IsParams)).ToArray();

        var values = new List<BoundValue>();
        foreach (var p in members.OfType<IPropertySymbol>().Where(p => !p.IsIndexer && Usable(p.Type) && p.RefKind == RefKind.None))
        {
            if (!p.IsStatic && Plain) continue;
            bool get = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
            bool set = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && (p.IsStatic || !BoxedStruct);
            if (get || set) values.Add(new BoundValue(p, p.Type, p.IsStatic, get, set));
        }
        foreach (var f in members.OfType<IFieldSymbol>().Where(f => Usable(f.Type) && !f.IsImplicitlyDeclared))
        {
            bool isStatic = f.IsStatic || f.IsConst;
            if (!isStatic && Plain) continue;
            values.Add(new BoundValue(f, f.Type, isStatic, true, !f.IsReadOnly && !f.IsConst && (isStatic || !BoxedStruct)));
        }
        Values = values;
    }

    public static bool Ignored(ISymbol s) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Brisa.Lua.Binding.LuaIgnoreAttribute");

    /// <summary>The member's Lua name: its [LuaName] if given, else its C# name.</summary>
    public static string LuaName(ISymbol s)
        => s.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "Brisa.Lua.Binding.LuaNameAttribute")
            ?.ConstructorArguments.FirstOrDefault().Value as string ?? s.Name;

    static bool Usable(ITypeSymbol t) => TypeKinds.Of(t) != ValueKind.Unsupported;

    /// <summary>Most results any overload gives: the return value plus one per ref/out parameter.</summary>
    public static int MaxResults(IEnumerable<IMethodSymbol> overloads)
        => overloads.Max(m => (m.ReturnsVoid ? 0 : 1) + m.Parameters.Count(p => p.RefKind is RefKind.Out or RefKind.Ref));
}
