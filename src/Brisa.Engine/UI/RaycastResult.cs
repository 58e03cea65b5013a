using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>A graphic under a pointer: its node, its canvas, its canvas's order and its depth in drawing order.</summary>
public readonly record struct RaycastResult(SceneNode Node, Graphic Graphic, Canvas Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => Node is not null;
}
