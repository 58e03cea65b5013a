using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.UI;

/// <summary>
/// What a UI node draws: a mesh in the node's local space, materials by slot, a texture and a colour. Graphics
/// fill it when they rebuild; it can also be fed directly.
/// </summary>
public sealed class CanvasRenderer : Component
{
    // Storage kept between meshes (only grown), so that rebuilding a graphic allocates nothing once it has room.
    private UIVertex[] _vertices = [];
    private int[] _indices = [];
    private int _vertexCount, _indexCount;
    private Material?[] _materials = [null];

    public int VertexCount => _vertexCount;
    /// <summary>The mesh vertices in the node's local space.</summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Tint multiplied into every vertex when drawn.</summary>
    public Color Color { get; set; } = Color.White;
    public void SetColor(Color color) => Color = color;
    public Color GetColor() => Color;
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };
    public float GetAlpha() => Color.A;

    /// <summary>Texture drawn when the material has none of its own.</summary>
    public Texture? Texture { get; private set; }
    public void SetTexture(Texture? texture) => Texture = texture;

    /// <summary>Triangles or lines of the mesh drawn.</summary>
    public MeshTopology Topology { get; private set; }

    /// <summary>True when nothing is drawn (skipped by culling or cleared).</summary>
    public bool Cull { get; set; }

    public int MaterialCount
    {
        get => _materials.Length;
        set => Array.Resize(ref _materials, Math.Max(0, value));
    }

    public void SetMaterial(Material? material, int index)
    {
        if (index >= _materials.Length) Array.Resize(ref _materials, index + 1);
        _materials[index] = material;
    }

    public Material? GetMaterial(int index = 0) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>Takes the builder's vertices and indices.</summary>
    public void SetMesh(UIMeshBuilder mesh)
    {
        var vertices = mesh.VertexList;
        Reserve(vertices.Count, mesh.CurrentIndexCount);
        vertices.CopyTo(_vertices);
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Count; i++) _indices[i] = indices[i];
        Topology = MeshTopology.Triangles;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertices.Length < vertices) _vertices = new UIVertex[vertices];
        if (_indices.Length < indices) _indices = new int[indices];
        _vertexCount = vertices;
        _indexCount = indices;
    }

    /// <summary>Takes an engine mesh's first sub-mesh, triangles or lines.</summary>
    public void SetMesh(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var indices = mesh.GetIndices(0);
        Reserve(positions.Length, indices.Length);
        for (int i = 0; i < positions.Length; i++)
            _vertices[i] = new UIVertex(positions[i], i < colors.Length ? colors[i] : Color.White, i < uvs.Length ? uvs[i] : Vector2.Zero);
        indices.CopyTo(_indices, 0);
        Topology = mesh.GetTopology(0);
    }

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }
}
