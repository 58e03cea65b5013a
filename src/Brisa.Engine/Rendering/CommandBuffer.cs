using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A recorded list of drawing commands that a camera runs at a fixed point of its rendering.</summary>
public sealed class CommandBuffer
{
    internal abstract record Command;
    internal sealed record SetTarget(RenderTexture? Target) : Command;
    internal sealed record ClearTarget(bool Depth, bool Color, Color Value) : Command;
    internal sealed record DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh, MaterialPropertyBlock? Block) : Command;
    internal sealed record BlitCommand(Texture Source, RenderTexture? Destination, Material? Material) : Command;

    private readonly List<Command> _commands = [];

    public string Name { get; set; } = "";
    public int Count => _commands.Count;
    internal IReadOnlyList<Command> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Draws into a render texture from here on; null is the camera's own target.</summary>
    public void SetRenderTarget(RenderTexture? target) => _commands.Add(new SetTarget(target));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) => _commands.Add(new ClearTarget(clearDepth, clearColor, color));

    /// <summary>Draws a sub-mesh (every pass: our shaders have one) with a matrix, a material and optional per-draw values.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)subMeshIndex >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMeshIndex), subMeshIndex, $"mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes");
        _commands.Add(new DrawMeshCommand(mesh, matrix, material, subMeshIndex, properties));
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material = null) =>
        _commands.Add(new BlitCommand(source, destination, material));
}
