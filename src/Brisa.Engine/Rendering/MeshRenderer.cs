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
        buffer.AddMesh(mesh, Transform.LocalToWorldMatrix, index);
        return mesh.GetTopology(index);
    }
}
