/*
 * Keeps no state itself: it turns names into ids and forwards to the current engine's property
 * sheet, so the name and id overloads reach the same entry.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Shader values every material of the current engine sees unless it sets its own: floats, vectors and textures by name or id.</summary>
public static class GlobalShaderProperties
{
    /// <summary>
    /// Looked up again on each access, so calls follow a change of current engine; a cached sheet
    /// would keep serving the earlier one.
    /// </summary>
    internal static PropertySheet Sheet => RenderSystem.For(GameEngine.Current).GlobalProperties;

    public static void SetFloat(string name, float value) => Sheet.SetFloat(ShaderProperties.ToId(name), value);
    public static void SetFloat(int id, float value) => Sheet.SetFloat(id, value);
    public static void SetVector(string name, Vector4 value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    public static void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);
    /// <summary>
    /// Stored as a vector, so GetVector reads the colour back.
    /// </summary>
    public static void SetColor(string name, Color value) => Sheet.SetVector(ShaderProperties.ToId(name), value);
    public static void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperties.ToId(name), value);
    public static void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);

    /// <summary>
    /// A name with no entry gives 0, which callers cannot tell from a stored 0.
    /// </summary>
    public static float GetFloat(string name) => Sheet.Floats.GetValueOrDefault(ShaderProperties.ToId(name));
    public static Vector4 GetVector(string name) => Sheet.Vectors.GetValueOrDefault(ShaderProperties.ToId(name));
    public static Texture? GetTexture(string name) => Sheet.Textures.GetValueOrDefault(ShaderProperties.ToId(name));
}
