using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>Draws the mesh of the node's <see cref="MeshFilter"/>, one draw per sub-mesh with the material of that slot.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? CurrentMesh => Node.GetComponent<MeshFilter>()?.SharedMesh;

    internal override int DrawCount => CurrentMesh?.SubMeshCount ?? 0;
    internal override bool HasGeometry => CurrentMesh is { VertexCount: > 0 };

    internal override MeshTopology Build(GeometryBuffer buffer, int index)
    {
        var mesh = CurrentMesh!;
        var m = Transform.LocalToWorldMatrix;
        var vertices = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        for (int i = 0; i < vertices.Length; i++)
        {
            buffer.AddVertex(m.MultiplyPoint3x4(vertices[i]),
                i < uvs.Length ? uvs[i] : Vector2.Zero,
                i < colors.Length ? colors[i] : Color.White);
        }
        foreach (int i in mesh.IndexSpan(index)) buffer.AddIndex(i);
        return mesh.GetTopology(index);
    }
}
