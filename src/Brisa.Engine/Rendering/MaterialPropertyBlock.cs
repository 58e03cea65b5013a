/*
 * Collects values for one draw in a PropertySheet of its own, the same kind of store Material
 * uses, with names turned into ids by the same ShaderProperties.ToId so that both agree on the
 * keys. A block can be filled, read back, and emptied with Clear for reuse.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Values that override a material's for one draw, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet Sheet = new();

    public bool IsEmpty => Sheet.IsEmpty;
    public void Clear() => Sheet.Clear();
    public void SetFloat(string name, float value) => Sheet.SetFloat(ShaderProperties.ToId(name), value);
    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);
    public void SetVector(string name, Vector4 value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);
    public void SetColor(string name, Color value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    public void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperties.ToId(name), value);
    /// <summary>
    /// A name without a value in this block reads as 0; no material is consulted.
    /// </summary>
    public float GetFloat(string name) => Sheet.Floats.GetValueOrDefault(ShaderProperties.ToId(name));
    public Vector4 GetVector(string name) => Sheet.Vectors.GetValueOrDefault(ShaderProperties.ToId(name));
}
