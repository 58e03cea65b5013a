using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Named shader values by property id: floats, vectors (colours are vectors) and textures with their scale and offset.</summary>
internal sealed class PropertySheet
{
    public readonly Dictionary<int, float> Floats = [];
    public readonly Dictionary<int, Vector4> Vectors = [];
    public readonly Dictionary<int, Texture?> Textures = [];
    /// <summary>Texture scale (x, y) and offset (z, w) per texture property.</summary>
    public readonly Dictionary<int, Vector4> TextureTransforms = [];

    /// <summary>Grows on every change so drawing code can tell a sheet was edited.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value) { Floats[id] = value; Version++; }
    public void SetVector(int id, Vector4 value) { Vectors[id] = value; Version++; }
    public void SetTexture(int id, Texture? value) { Textures[id] = value; Version++; }
    public void SetTextureTransform(int id, Vector4 scaleOffset) { TextureTransforms[id] = scaleOffset; Version++; }

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Textures.Count == 0 && TextureTransforms.Count == 0;

    public void Clear()
    {
        Floats.Clear(); Vectors.Clear(); Textures.Clear(); TextureTransforms.Clear();
        Version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Vectors) Vectors[k] = v;
        foreach (var (k, v) in other.Textures) Textures[k] = v;
        foreach (var (k, v) in other.TextureTransforms) TextureTransforms[k] = v;
        Version++;
    }

    public bool Has(int id) => Floats.ContainsKey(id) || Vectors.ContainsKey(id) || Textures.ContainsKey(id);
}
