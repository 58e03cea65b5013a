namespace Brisa.Engine.Rendering;

/// <summary>A mesh renderer for deformed meshes; no bones are evaluated: it draws the filter's mesh as is.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer;
