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
            static (ctx, _) => ctx.TargetSymbol is INamedTypeSymbol t && t.TypeKind != TypeKind.Enum
                ? new GeneratedFile(FileName(t), new WrapperWriter(t).Write())
                : null);
        context.RegisterSourceOutput(sources, static (spc, file) =>
        {
            if (file is { } f) spc.AddSource(f.Name, f.Source);
        });
    }

    static string FileName(INamedTypeSymbol t) => WrapperWriter.Mangle(t) + ".g.cs";

    sealed class GeneratedFile(string name, string source) : System.IEquatable<GeneratedFile>
    {
        public string Name { get; } = name;
        public string Source { get; } = source;
        public bool Equals(GeneratedFile? other) => other != null && other.Name == Name && other.Source == Source;
        public override bool Equals(object? obj) => Equals(obj as GeneratedFile);
        public override int GetHashCode() => Name.GetHashCode() ^ Source.GetHashCode();
    }
}
