/*
 * Sorts C# types into the kinds that decide how a value crosses to Lua. Of is the entry point and
 * tests from the most specific kind to the least, ending in General; BoundType leaves out members
 * whose type is Unsupported. IsPlainStruct and PlainFields belong together: the first decides
 * whether a struct travels as a table, the second gives the fields of that table.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Brisa.Lua.Generator;

/// <summary>How a host type crosses to Lua; decides the check, conversion and push code.</summary>
enum ValueKind { Bool, Integer, Float, String, Bytes, Address, Enum, PlainStruct, HostClass, General, Unsupported }

static class TypeKinds
{
    public static ValueKind Of(ITypeSymbol t)
    {
        // Pointers, open type parameters, and ref-like types such as Span cannot be held as
        // ordinary objects; dynamic and unresolved types are refused with them. This goes first so
        // that no later case can claim one.
        if (t.TypeKind == TypeKind.Pointer || t.TypeKind == TypeKind.FunctionPointer || t.TypeKind == TypeKind.TypeParameter
            || t.IsRefLikeType || t.TypeKind == TypeKind.Dynamic || t.TypeKind == TypeKind.Error) return ValueKind.Unsupported;
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return ValueKind.Bool;
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            // A char crosses as its numeric code, not as a one-letter string.
            case SpecialType.System_Char:
                return ValueKind.Integer;
            case SpecialType.System_Single: case SpecialType.System_Double: return ValueKind.Float;
            case SpecialType.System_String: return ValueKind.String;
            case SpecialType.System_IntPtr: case SpecialType.System_UIntPtr: return ValueKind.Address;
        }
        // Only a one-dimensional byte array counts; int[] and byte[,] fall through to General.
        if (t is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte }) return ValueKind.Bytes;
        if (t.TypeKind == TypeKind.Enum) return ValueKind.Enum;
        if (IsPlainStruct(t)) return ValueKind.PlainStruct;
        // Built-in classes with a special type, such as object, are not host classes and end up as
        // General.
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Class or TypeKind.Interface } n && n.SpecialType == SpecialType.None
            && !IsDelegateOrReference(n)) return ValueKind.HostClass;
        if (t is INamedTypeSymbol { IsGenericType: true, ConstructedFrom.SpecialType: SpecialType.System_Nullable_T }) return ValueKind.General;
        return ValueKind.General;
    }

    /// <summary>
    /// Walks up the base types, so a class derived from LuaReference at any depth is recognised. An
    /// interface has no base type, and the walk stops after the interface itself.
    /// </summary>
    static bool IsDelegateOrReference(INamedTypeSymbol t)
    {
        if (t.TypeKind == TypeKind.Delegate) return true;
        for (var b = t; b != null; b = b.BaseType)
            if (b.ToDisplayString() == "Brisa.Lua.LuaReference") return true;
        return false;
    }

    /// <summary>A struct made only of public numeric instance fields travels as a table (no host object, no allocation on the host side).</summary>
    public static bool IsPlainStruct(ITypeSymbol t)
    {
        // The built-in value types, int and decimal among them, are structs with a special type
        // and are excluded here.
        if (t.TypeKind != TypeKind.Struct || t.SpecialType != SpecialType.None) return false;
        var fields = t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst).ToArray();
        // Two public floats make a plain struct; adding a string, a private field or an
        // auto-property, whose backing field is private, makes it boxed. A struct without instance
        // fields is not plain either.
        return fields.Length > 0 && fields.All(f => f.DeclaredAccessibility == Accessibility.Public && IsNumber(f.Type));
    }

    /// <summary>
    /// Uses the same filter as IsPlainStruct but checks neither access nor type, so the result
    /// describes a table only for a struct that passed that test.
    /// </summary>
    public static IFieldSymbol[] PlainFields(ITypeSymbol t)
        => t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst).ToArray();

    /// <summary>
    /// Narrower than the Integer kind in Of: ulong and char are absent, so a struct with such a
    /// field is not plain.
    /// </summary>
    public static bool IsNumber(ITypeSymbol t) => t.SpecialType is SpecialType.System_Single or SpecialType.System_Double
        or SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Int16 or SpecialType.System_Byte
        or SpecialType.System_UInt32 or SpecialType.System_UInt16 or SpecialType.System_SByte;

    /// <summary>Bounds of the integer types narrower than 64 bits, as C# literals.</summary>
    public static (string Min, string Max)? Range(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_SByte => ("sbyte.MinValue", "sbyte.MaxValue"),
        SpecialType.System_Byte => ("byte.MinValue", "byte.MaxValue"),
        SpecialType.System_Int16 => ("short.MinValue", "short.MaxValue"),
        SpecialType.System_UInt16 => ("ushort.MinValue", "ushort.MaxValue"),
        SpecialType.System_Char => ("char.MinValue", "char.MaxValue"),
        SpecialType.System_Int32 => ("int.MinValue", "int.MaxValue"),
        SpecialType.System_UInt32 => ("uint.MinValue", "uint.MaxValue"),
        _ => null,
    };

    public static bool IsFloat(ITypeSymbol t) => t.SpecialType is SpecialType.System_Single or SpecialType.System_Double;
}
