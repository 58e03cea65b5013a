namespace Brisa.Engine.Rendering;

/// <summary>Stand-in for a fading trail: keeps its settings and draws nothing.</summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a trail point lives.</summary>
    public float Time { get; set; } = 5f;

    /// <summary>Calls to <see cref="Clear"/> so far.</summary>
    public int ClearCount { get; private set; }

    public void Clear() => ClearCount++;

    internal override bool HasGeometry => false;
    internal override MeshTopology Build(GeometryBuffer buffer, int index) => MeshTopology.Triangles;
}
