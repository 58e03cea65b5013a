using Brisa.Engine.Components;

namespace Brisa.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _instance;

    /// <summary>The mesh as assigned, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own copy of the shared mesh, made on first access.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_instance is not null && _instance == SharedMesh) return _instance;
            var copy = new Mesh { Name = (SharedMesh?.Name ?? "Mesh") + " Instance" };
            if (SharedMesh is { } s)
            {
                copy.Vertices = s.Vertices; copy.Uv = s.Uv; copy.Colors = s.Colors; copy.Normals = s.Normals;
                copy.SubMeshCount = s.SubMeshCount;
                for (int i = 0; i < s.SubMeshCount; i++) copy.SetIndices(s.GetIndices(i), s.GetTopology(i), i);
            }
            return SharedMesh = _instance = copy;
        }
        set => SharedMesh = _instance = value;
    }
}
