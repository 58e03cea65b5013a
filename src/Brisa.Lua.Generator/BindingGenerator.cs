/*
 * Adds one generated source file to the compilation for each type that carries the LuaBinding
 * attribute and passes Bindable. Initialize only declares the pipeline: WrapperWriter turns the
 * symbol into text, and a GeneratedFile carries that text to the output step. No symbol leaves the
 * first step, so results can be compared by name and text alone.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Brisa.Lua.Generator;

/// <summary>Writes Lua wrappers for every type marked <c>[LuaBinding]</c>.</summary>
[Generator]
public sealed class BindingGenerator : IIncrementalGenerator
{
    const string AttributeName = "Brisa.Lua.Binding.LuaBindingAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var sources = context.SyntaxProvider.ForAttributeWithMetadataName(
            AttributeName,
            static (node, _) => true,
            static (ctx, _) => ctx.TargetSymbol is INamedTypeSymbol t && Bindable(t)
                ? new GeneratedFile(FileName(t), new WrapperWriter(t).Write())
                : null);
        context.RegisterSourceOutput(sources, static (spc, file) =>
        {
            // Null comes from a type that Bindable rejected; it gets no file.
            if (file is { } f) spc.AddSource(f.Name, f.Source);
        });
    }

    /// <summary>
    /// Enums need no wrapper (the runtime lists their values); generic types and types hidden from the rest of
    /// their assembly are reached by reflection instead.
    /// </summary>
    static bool Bindable(INamedTypeSymbol t)
    {
        if (t.TypeKind == TypeKind.Enum || t.IsGenericType) return false;
        // Containing types count too: a public class nested in a private or generic one is
        // rejected, although its own accessibility is fine.
        for (INamedTypeSymbol? c = t; c != null; c = c.ContainingType)
            if (c.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal) || c.IsGenericType) return false;
        return true;
    }

    static string FileName(INamedTypeSymbol t) => WrapperWriter.Mangle(t) + ".g.cs";

    /// <summary>
    /// Equality by content lets the incremental driver see that a rerun gave the same text and skip
    /// the output step.
    /// </summary>
    sealed class GeneratedFile(string name, string source) : System.IEquatable<GeneratedFile>
    {
        public string Name { get; } = name;
        public string Source { get; } = source;
        public bool Equals(GeneratedFile? other) => other != null && other.Name == Name && other.Source == Source;
        public override bool Equals(object? obj) => Equals(obj as GeneratedFile);
        public override int GetHashCode() => Name.GetHashCode() ^ Source.GetHashCode();
    }
}
