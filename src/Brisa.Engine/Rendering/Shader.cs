using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Brisa.Engine.Assets;

namespace Brisa.Engine.Rendering;

/// <summary>
/// A GLSL program pair we write ourselves. Keywords enabled on a material become <c>#define</c> lines, each
/// keyword set compiling its own variant; named properties are the program's uniforms. Vertex inputs are
/// <c>vertexPosition</c>, <c>vertexTexCoord</c> and <c>vertexColor</c>; the vertex position is already in clip
/// space when <c>mvp</c> is the identity, which is how the engine draws.
/// </summary>
public sealed partial class Shader : Asset
{
    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!vertexSource.TrimStart().StartsWith("#version", StringComparison.Ordinal) || !fragmentSource.TrimStart().StartsWith("#version", StringComparison.Ordinal))
            throw new ArgumentException($"shader '{name}': both sources must start with a #version line");
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        var types = new Dictionary<int, string>();
        foreach (Match m in UniformPattern().Matches(vertexSource + "\n" + fragmentSource))
            types[ShaderProperties.ToId(m.Groups[2].Value)] = m.Groups[1].Value;
        UniformTypes = types;
        PropertyIds = types.Keys.ToHashSet();
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Ids of the uniforms the sources declare.</summary>
    public IReadOnlySet<int> PropertyIds { get; }

    /// <summary>GLSL type of each declared uniform by property id ("float", "vec4", "sampler2D", ...).</summary>
    public IReadOnlyDictionary<int, string> UniformTypes { get; }

    /// <summary>Lower for shaders that draw earlier; stored only.</summary>
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Sources of the variant for a set of keywords: a #define per keyword after the #version line.</summary>
    public (string Vertex, string Fragment) Variant(IEnumerable<string> keywords)
    {
        string defines = string.Concat(keywords.Order(StringComparer.Ordinal).Select(k => $"#define {k}\n"));
        return (Insert(VertexSource, defines), Insert(FragmentSource, defines));
    }

    private static string Insert(string source, string defines)
    {
        int eol = source.IndexOf('\n', source.IndexOf("#version", StringComparison.Ordinal));
        return eol < 0 ? source + "\n" + defines : source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    /// <summary>Makes a shader findable by its name.</summary>
    public static void Register(Shader shader) => Registry[shader.Name] = shader;

    /// <summary>The shader of that name, or null: a missing shader is not an error.</summary>
    public static Shader? Find(string name)
    {
        BuiltInShaders.EnsureRegistered();
        return Registry.TryGetValue(name, out var s) ? s : null;
    }

    public static int PropertyToID(string name) => ShaderProperties.ToId(name);

    [GeneratedRegex(@"uniform\s+(\w+)\s+(\w+)")]
    private static partial Regex UniformPattern();
}
