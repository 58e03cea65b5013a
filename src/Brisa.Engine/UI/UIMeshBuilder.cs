using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>
/// The mesh a UI graphic fills when it rebuilds, before mesh modifiers change it: vertices with indices, readable
/// as a triangle stream (three vertices per triangle).
/// </summary>
public sealed class UIMeshBuilder
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;
    public int CurrentIndexCount => _indices.Count;

    public void Clear() { _vertices.Clear(); _indices.Clear(); }

    public UIVertex GetVertex(int i) => _vertices[i];
    public void SetVertex(UIVertex vertex, int i) => _vertices[i] = vertex;
    public IReadOnlyList<int> Indices => _indices;
    internal List<UIVertex> VertexList => _vertices;

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) names a vertex outside 0..{n - 1}");
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        int s = _vertices.Count;
        _vertices.Add(bl); _vertices.Add(tl); _vertices.Add(tr); _vertices.Add(br);
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>The mesh as a list of triangles, three vertices each, in index order.</summary>
    public List<UIVertex> GetTriangleStream()
    {
        var stream = new List<UIVertex>(_indices.Count);
        foreach (int i in _indices) stream.Add(_vertices[i]);
        return stream;
    }

    /// <summary>Replaces the mesh with a triangle stream (its length a multiple of three).</summary>
    public void SetTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        Clear();
        AddTriangleStream(stream);
    }

    /// <summary>Appends a triangle stream (its length a multiple of three).</summary>
    public void AddTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException($"a triangle stream has a multiple of 3 vertices, got {stream.Count}");
        int s = _vertices.Count;
        for (int i = 0; i < stream.Count; i++) { _vertices.Add(stream[i]); _indices.Add(s + i); }
    }

    /// <summary>Appends vertices and indices (relative to the first appended vertex).</summary>
    public void AddVerticesAndIndices(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices)
    {
        int s = _vertices.Count;
        _vertices.AddRange(vertices);
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Count) throw new ArgumentOutOfRangeException(nameof(indices), i, $"index outside the {vertices.Count} vertices added");
            _indices.Add(s + i);
        }
    }
}
