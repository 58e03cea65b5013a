/*
 * Keeps a shader together with the values and keywords it is drawn with. Values live in a
 * PropertySheet keyed by integer ids; overloads that take a name first turn it into an id with
 * ShaderProperties.ToId, and shortcuts such as Color and MainTexture go through the same store.
 * Scale and offset of a texture share one vector, so each setter reads the current vector and
 * writes it back with its own half replaced. Keywords sit apart in a sorted set with a change
 * counter, which Version adds to the sheet's.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A shader with values for its named properties and a set of enabled keywords.</summary>
public sealed class Material : Asset
{
    internal readonly PropertySheet Sheet = new();
    /// <summary>
    /// Ordinal order depends neither on the order of enabling nor on the culture, so materials with
    /// equal keywords list them identically.
    /// </summary>
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    /// <summary>A material over <paramref name="shader"/>; a null shader draws with the default one.</summary>
    public Material(Shader? shader)
    {
        Shader = shader ?? Shader.Find(BuiltInShaders.Default)!;
        Name = Shader.Name;
        // Gives the colour a value from the start; an id without one would read as the default
        // vector instead of white.
        Sheet.SetVector(ShaderProperties.Color, Color.White);
    }

    /// <summary>A copy of another material: same shader, values and keywords.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Sheet.CopyFrom(source.Sheet);
        // Copied into this material's own set, so later toggles on one material do not reach the
        // other.
        _keywords.UnionWith(source._keywords);
    }

    /// <summary>
    /// Assigning another shader leaves the values, keywords, Name and Version as they are.
    /// </summary>
    public Shader Shader { get; set; }

    /// <summary>Grows on every change of values or keywords.</summary>
    public int Version => Sheet.Version + _keywordVersion;
    /// <summary>
    /// Enabling a keyword that is already on, or disabling one that is off, does not move this
    /// counter.
    /// </summary>
    private int _keywordVersion;

    public Color Color { get => GetColor(ShaderProperties.Color); set => SetColor(ShaderProperties.Color, value); }
    public Texture? MainTexture { get => GetTexture(ShaderProperties.MainTex); set => SetTexture(ShaderProperties.MainTex, value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    /// <summary>True when the shader declares the property or a value was set for it.</summary>
    public bool HasProperty(string name) => HasProperty(ShaderProperties.ToId(name));
    /// <summary>
    /// A declared property counts even without a value; the getters then return the default of
    /// their type.
    /// </summary>
    public bool HasProperty(int id) => Shader.PropertyIds.Contains(id) || Sheet.Has(id);

    public void SetFloat(string name, float value) => Sheet.SetFloat(ShaderProperties.ToId(name), value);
    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);
    public float GetFloat(string name) => GetFloat(ShaderProperties.ToId(name));
    public float GetFloat(int id) => Sheet.Floats.GetValueOrDefault(id);
    /// <summary>
    /// Integers share the float store, so SetInt and SetFloat on one name overwrite each other.
    /// GetInt cuts the fraction off toward zero: a stored 2.9 reads as 2.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);
    public Vector4 GetVector(string name) => GetVector(ShaderProperties.ToId(name));
    public Vector4 GetVector(int id) => Sheet.Vectors.GetValueOrDefault(id);

    public void SetColor(string name, Color value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    /// <summary>
    /// Colours are stored as vectors, so GetVector on the same id sees what was written here.
    /// </summary>
    public void SetColor(int id, Color value) => Sheet.SetVector(id, value);
    public Color GetColor(string name) => GetColor(ShaderProperties.ToId(name));
    public Color GetColor(int id) => Sheet.Vectors.GetValueOrDefault(id);

    public void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperties.ToId(name), value);
    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);
    public Texture? GetTexture(string name) => GetTexture(ShaderProperties.ToId(name));
    public Texture? GetTexture(int id) => Sheet.Textures.GetValueOrDefault(id);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureTransform(name);
        // Only x and y change: with (1, 1, 0.5, 0) stored, a scale of (2, 3) writes (2, 3, 0.5,
        // 0).
        Sheet.SetTextureTransform(ShaderProperties.ToId(name), new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureTransform(name);
        Sheet.SetTextureTransform(ShaderProperties.ToId(name), new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name) { var st = TextureTransform(name); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureOffset(string name) { var st = TextureTransform(name); return new Vector2(st.Z, st.W); }

    /// <summary>Scale (x, y) and offset (z, w) of a texture property; (1, 1, 0, 0) until set.</summary>
    internal Vector4 TextureTransform(string name) =>
        Sheet.TextureTransforms.TryGetValue(ShaderProperties.ToId(name), out var st) ? st : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) _keywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) _keywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Enabled keywords in name order.</summary>
    public string[] ShaderKeywords
    {
        // A fresh array, so editing it toggles nothing; assign it back to change the keywords.
        get => [.. _keywords];
        // Counts as a change even when the new list equals the old one; duplicates collapse in the
        // set.
        set { _keywords.Clear(); _keywords.UnionWith(value); _keywordVersion++; }
    }

    /// <summary>Takes every value of another material (keywords stay).</summary>
    public void CopyPropertiesFromMaterial(Material other) => Sheet.CopyFrom(other.Sheet);
}
