namespace Brisa.Engine.Rendering;

/// <summary>How a mesh's indices make primitives.</summary>
public enum MeshTopology { Triangles, Lines }
