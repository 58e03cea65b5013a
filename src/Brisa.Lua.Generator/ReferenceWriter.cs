/*
 * Turns a BoundType into Markdown: a heading, a line on the kind of type, then one bullet list per
 * group of members. ForType builds the lists and Group appends them; each bullet comes from Item,
 * which adds the member's summary from DocSummary. Call and LuaType translate C# signatures into
 * Lua terms and call each other for delegate types. Members are sorted, mostly by ordinal name, so
 * the text depends neither on declaration order nor on the build machine's culture.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Brisa.Lua.Generator;

/// <summary>
/// Writes the Markdown section of one bound type for the Lua API reference: its <c>CS</c> path and every member a
/// script reaches, as Lua sees it. Members come from the same <see cref="BoundType"/> the wrapper is written from.
/// </summary>
static class ReferenceWriter
{
    static readonly SymbolDisplayFormat PathFormat = new(typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces);
    /// <summary>
    /// Drops the namespace but keeps containing types and type parameters, for names inside
    /// signatures where the full path would be too long.
    /// </summary>
    static readonly SymbolDisplayFormat ShortFormat = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypes,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>The path scripts write: <c>CS.</c>, the namespace, containing types and the name.</summary>
    public static string LuaPath(INamedTypeSymbol t) => "CS." + t.ToDisplayString(PathFormat);

    public static string ForType(BoundType model)
    {
        var t = model.Type;
        var sb = new StringBuilder();
        sb.Append("## `").Append(LuaPath(t)).Append("`\n\n");
        sb.Append(Kind(model));
        // The SpecialType test leaves out object and the other built-in bases. A generic base is
        // shown with its type arguments, which PathFormat would drop.
        if (t.BaseType is { SpecialType: SpecialType.None } b && b.ToDisplayString() != "System.ValueType")
            sb.Append(", inherits `").Append(b.IsGenericType ? b.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat) : LuaPath(b)).Append('`');
        sb.Append('.');
        if (DocSummary.Of(t) is { } summary) sb.Append(' ').Append(summary);
        sb.Append('\n');

        string owner = t.ToDisplayString(ShortFormat);
        var ctors = InOrder(model.Constructors).Select(c => Item(owner + Call(c), c)).ToList();
        // False sorts before true, so where an instance and a static group share a name, the
        // instance one comes first. The prefix shows the call form: a colon passes the object, a
        // dot does not.
        var methods = model.Methods.OrderBy(g => g.LuaName, System.StringComparer.Ordinal).ThenBy(g => g.IsStatic)
            .SelectMany(g => InOrder(g.Overloads).Select(m => Item((g.IsStatic ? owner + "." : "obj:") + g.LuaName + Call(m), m, Patchable(m) ? "patchable" : null)))
            .ToList();
        // An enum's constants are also fields and would appear here as well, so they are left to
        // the Values group below.
        var values = t.TypeKind == TypeKind.Enum ? new List<string>() : model.Values.OrderBy(v => v.LuaName, System.StringComparer.Ordinal).ThenBy(v => v.IsStatic).Select(Value).ToList();
        // The backticks inside the text close and reopen the code span that Item puts around the
        // whole, giving three spans: the Add call, the Remove call and the signature of fn.
        var events = t.GetMembers().OfType<IEventSymbol>()
            .Where(e => e.DeclaredAccessibility == Accessibility.Public && !BoundType.Ignored(e))
            .OrderBy(e => e.Name, System.StringComparer.Ordinal)
            .Select(e => Item((e.IsStatic ? owner + "." : "obj.") + e.Name + ":Add(fn)` / `:Remove(fn)`, `fn" + Signature(e.Type), e))
            .ToList();
        // Decimal holds the values of every enum base type, from negative long to large ulong, so
        // one sort key serves all. Names settle the order of constants with equal values.
        var enumValues = t.TypeKind == TypeKind.Enum
            ? t.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue)
                .OrderBy(f => System.Convert.ToDecimal(f.ConstantValue, CultureInfo.InvariantCulture)).ThenBy(f => f.Name, System.StringComparer.Ordinal)
                .Select(f => Item(owner + "." + f.Name + " = " + Literal(f.ConstantValue), f)).ToList()
            : new List<string>();

        Group(sb, "Constructors", ctors);
        Group(sb, "Methods", methods);
        Group(sb, "Properties and fields", values);
        Group(sb, "Events (reached by reflection)", events);
        Group(sb, "Values", enumValues);
        return sb.ToString();
    }

    /// <summary>Overloads by parameter count, then by their Lua signature.</summary>
    static IEnumerable<IMethodSymbol> InOrder(IEnumerable<IMethodSymbol> overloads)
        => overloads.OrderBy(m => m.Parameters.Length).ThenBy(Call, System.StringComparer.Ordinal);

    /// <summary>
    /// Looks only at attributes on the method itself; an override does not pick up its base
    /// method's mark.
    /// </summary>
    static bool Patchable(IMethodSymbol m) => m.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Brisa.Lua.Binding.LuaPatchableAttribute");

    static string Kind(BoundType model)
    {
        var t = model.Type;
        if (t.TypeKind == TypeKind.Enum) return "Enum: values are integers";
        // Must come before the general struct case, because a plain struct is a struct too.
        if (model.Plain) return "Struct: travels as a table `{" + string.Join(", ", TypeKinds.PlainFields(t).Select(f => f.Name)) + "}`";
        if (t.TypeKind == TypeKind.Struct) return "Struct: travels boxed, as userdata (instance fields and properties are read-only)";
        if (t.IsStatic) return "Static class";
        return t.IsAbstract ? "Abstract class" : "Class";
    }

    static void Group(StringBuilder sb, string title, List<string> items)
    {
        // A type without such members gets no heading at all.
        if (items.Count == 0) return;
        sb.Append("\n**").Append(title).Append("**\n\n");
        foreach (var i in items) sb.Append("- ").Append(i).Append('\n');
    }

    static string Item(string code, ISymbol symbol, string? note = null)
        => "`" + code + "`" + (note != null ? " (" + note + ")" : "") + (DocSummary.Of(symbol) is { } s ? " — " + s : "");

    /// <summary>
    /// A constant shows its value in place of an access note. The last note, write-only, is reached
    /// just for a property whose only public accessor is its setter, as BoundType drops values with
    /// neither accessor.
    /// </summary>
    static string Value(BoundValue v)
    {
        string owner = v.IsStatic ? v.Symbol.ContainingType.ToDisplayString(ShortFormat) + "." : "obj.";
        string code = owner + v.LuaName + ": " + LuaType(v.Type);
        if (v.Symbol is IFieldSymbol { IsConst: true } c) return Item(code + " = " + Literal(c.ConstantValue), v.Symbol, "constant");
        return Item(code, v.Symbol, v.Readable && v.Writable ? "read/write" : v.Readable ? "read-only" : "write-only");
    }

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other way round, the backslash added
    /// for a quote would itself be doubled. Numbers use the invariant culture, so one half is 0.5
    /// everywhere.
    /// </summary>
    static string Literal(object? value) => value switch
    {
        null => "nil",
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
        bool b => b ? "true" : "false",
        System.IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>Lua-style arguments and results: out parameters only come back, ref parameters go in and come back.</summary>
    static string Call(IMethodSymbol m)
    {
        // For bool TryGet(string key, out int value) the result is (key: string) -> boolean,
        // value: integer. A ref parameter would appear on both sides.
        var inputs = m.Parameters.Where(p => p.RefKind != RefKind.Out).ToArray();
        // One out parameter is enough to drop the optional mark from all arguments; without any,
        // int n = 1 is written n?: integer.
        bool hasOut = inputs.Length != m.Parameters.Length;
        string args = string.Join(", ", inputs.Select(p => p.Name + (p.HasExplicitDefaultValue && !hasOut ? "?" : "") + ": " + LuaType(p.Type)));
        var results = new List<string>();
        // A constructor symbol returns void, so its result, the new object, has to be named from
        // the containing type.
        if (m.MethodKind == MethodKind.Constructor) results.Add(m.ContainingType.ToDisplayString(ShortFormat));
        else if (!m.ReturnsVoid) results.Add(LuaType(m.ReturnType));
        results.AddRange(m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref).Select(p => p.Name + ": " + LuaType(p.Type)));
        return "(" + args + ")" + (results.Count > 0 ? " -> " + string.Join(", ", results) : "");
    }

    /// <summary>
    /// The delegate's Invoke method carries its parameters and result. A type without one, such as
    /// an unresolved type, gets the open form.
    /// </summary>
    static string Signature(ITypeSymbol delegateType)
        => delegateType is INamedTypeSymbol { DelegateInvokeMethod: { } invoke } ? Call(invoke) : "(...)";

    /// <summary>How a value of <paramref name="t"/> looks from Lua.</summary>
    static string LuaType(ITypeSymbol t)
    {
        switch (TypeKinds.Of(t))
        {
            case ValueKind.Bool: return "boolean";
            case ValueKind.Integer: case ValueKind.Address: return "integer";
            case ValueKind.Float: return "number";
            case ValueKind.String: case ValueKind.Bytes: return "string";
            case ValueKind.PlainStruct: return "{" + string.Join(", ", TypeKinds.PlainFields(t).Select(f => f.Name)) + "}";
            case ValueKind.Enum: case ValueKind.HostClass: return t.ToDisplayString(ShortFormat);
        }
        // Kinds not settled above are told apart by symbol and by display name. The nullable mark
        // would be part of that name and defeat the comparisons below, so it is removed first.
        t = t.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
        if (t.SpecialType == SpecialType.System_Object) return "any";
        // Recurses per element, so int[][] becomes integer[][]. A byte[] has already returned as
        // string.
        if (t is IArrayTypeSymbol array) return LuaType(array.ElementType) + "[]";
        // A nullable value type is shown as its inner type with a mark: int? becomes integer?.
        if (t is INamedTypeSymbol { IsGenericType: true, ConstructedFrom.SpecialType: SpecialType.System_Nullable_T } n) return LuaType(n.TypeArguments[0]) + "?";
        if (t.TypeKind == TypeKind.Delegate) return "function" + Signature(t);
        switch (t.ToDisplayString())
        {
            case "Brisa.Lua.LuaTable": return "table";
            case "Brisa.Lua.LuaFunction": return "function";
        }
        return t.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
    }
}
