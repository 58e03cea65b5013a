using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>A vertex as the renderer hands it to the device: position, texture coordinate, colour.</summary>
public struct RenderVertex(Vector3 position, Vector2 uv, Color32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
