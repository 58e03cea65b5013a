/*
 * Stores vertex attributes in separate arrays, and for each sub-mesh an index list with its
 * topology. The public array properties copy on the way in and out, so a change takes effect only
 * when an array is assigned, which also raises Version; the internal spans read the stored arrays
 * without copying. SetIndices checks against the vertices present at that moment, so assign
 * vertices before indices. RecalculateNormals works from both and replaces the stored normals.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Vertices with texture coordinates, colours and normals, and index lists (sub-meshes) of triangles or lines.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    /// <summary>
    /// Sub-mesh 0 exists from the start, and neither SubMeshCount nor Clear lets the list become
    /// empty.
    /// </summary>
    private readonly List<(int[] Indices, MeshTopology Topology)> _subMeshes = [([], MeshTopology.Triangles)];

    public Mesh() => Name = "Mesh";

    /// <summary>
    /// The getter clones the whole array, so writing to an element of the result leaves the mesh as
    /// it was; in a loop, read the property once and keep it.
    /// </summary>
    public Vector3[] Vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = [.. value]; Version++; } }
    public Vector2[] Uv { get => (Vector2[])_uv.Clone(); set { _uv = [.. value]; Version++; } }
    public Vector2[] Uv2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = [.. value]; Version++; } }
    public Color[] Colors { get => (Color[])_colors.Clone(); set { _colors = [.. value]; Version++; } }
    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = [.. value]; Version++; } }
    public int VertexCount => _vertices.Length;

    /// <summary>Triangle indices of sub-mesh 0.</summary>
    public int[] Triangles { get => GetIndices(0); set => SetIndices(value, MeshTopology.Triangles, 0); }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a mesh has at least one sub-mesh");
            while (_subMeshes.Count < value) _subMeshes.Add(([], MeshTopology.Triangles));
            // Shrinking drops the last sub-meshes with their indices; growing adds empty triangle
            // lists and leaves the existing ones alone.
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Version++;
        }
    }

    /// <summary>True once marked as changing often (a hint only).</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Grows on every change.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// A view of the current array. The setter swaps in a new array, so a span taken earlier goes
    /// on showing the old values.
    /// </summary>
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>Sets the indices of a sub-mesh; every index must name a vertex and lines need pairs, triangles triples.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        int group = topology == MeshTopology.Lines ? 2 : 3;
        if (indices.Length % group != 0)
            throw new ArgumentException($"{topology} need a multiple of {group} indices, got {indices.Length}");
        // The cast to uint catches both ends with one comparison: -1 becomes 4294967295 and fails
        // like an index that is too large. The checks come before the store, so a rejected list
        // leaves the sub-mesh untouched.
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"index out of the mesh's {_vertices.Length} vertices");
        _subMeshes[subMesh] = ([.. indices], topology);
        Version++;
    }

    public int[] GetIndices(int subMesh = 0) { CheckSubMesh(subMesh); return [.. _subMeshes[subMesh].Indices]; }
    public MeshTopology GetTopology(int subMesh = 0) { CheckSubMesh(subMesh); return _subMeshes[subMesh].Topology; }
    internal ReadOnlySpan<int> IndexSpan(int subMesh) => _subMeshes[subMesh].Indices;

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"the mesh has {_subMeshes.Count} sub-meshes");
    }

    /// <summary>Normals as the normalised sum of the faces around each vertex (line sub-meshes add nothing).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var (indices, topology) in _subMeshes)
        {
            if (topology != MeshTopology.Triangles) continue;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                var a = _vertices[indices[t]];
                // The cross product is not normalised here: its length is twice the triangle's
                // area, so larger faces pull harder on the normals of the vertices they share.
                var n = Vector3.Cross(_vertices[indices[t + 1]] - a, _vertices[indices[t + 2]] - a);
                for (int k = 0; k < 3; k++) normals[indices[t + k]] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i].Normalized;
        _normals = normals;
        Version++;
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Removes every vertex and index.</summary>
    public void Clear()
    {
        _vertices = []; _uv = []; _uv2 = []; _colors = []; _normals = [];
        // Returns to a single empty triangle sub-mesh, whatever the count was; Name and IsDynamic
        // stay.
        _subMeshes.Clear();
        _subMeshes.Add(([], MeshTopology.Triangles));
        Version++;
    }
}
