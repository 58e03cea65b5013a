using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Reusable vertex and index storage that renderers fill for one draw.</summary>
internal sealed class GeometryBuffer
{
    private RenderVertex[] _vertices = new RenderVertex[64];
    private int[] _indices = new int[96];
    private int _vertexCount, _indexCount;

    public int VertexCount => _vertexCount;
    public Span<RenderVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear() { _vertexCount = 0; _indexCount = 0; }

    public void AddVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertexCount * 2);
        _vertices[_vertexCount++] = new RenderVertex(position, uv, color);
    }

    public void AddIndex(int index)
    {
        if (_indexCount == _indices.Length) Array.Resize(ref _indices, _indexCount * 2);
        _indices[_indexCount++] = index;
    }

    /// <summary>Adds two triangles over the last four vertices added in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuadIndices()
    {
        int b = _vertexCount - 4;
        AddIndex(b); AddIndex(b + 1); AddIndex(b + 2);
        AddIndex(b + 2); AddIndex(b + 3); AddIndex(b);
    }

    /// <summary>Adds a mesh's vertices moved by <paramref name="matrix"/> (white where it has no colours) and one sub-mesh's indices.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 matrix, int subMesh)
    {
        int first = _vertexCount;
        var vertices = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        for (int i = 0; i < vertices.Length; i++)
            AddVertex(matrix.MultiplyPoint3x4(vertices[i]), i < uvs.Length ? uvs[i] : Vector2.Zero, i < colors.Length ? colors[i] : Color.White);
        foreach (int i in mesh.IndexSpan(subMesh)) AddIndex(first + i);
    }

    /// <summary>Multiplies every vertex position by a matrix (with the perspective divide).</summary>
    public void Transform(in Matrix4x4 m)
    {
        for (int i = 0; i < _vertexCount; i++) _vertices[i].Position = m.MultiplyPoint(_vertices[i].Position);
    }
}
