namespace Brisa.Engine.Rendering;

/// <summary>An axis-aligned rectangle with its origin at the bottom left (y up).</summary>
public readonly record struct DrawRect(float X, float Y, float Width, float Height)
{
    public float Top => Y + Height;
    public float Right => X + Width;

    /// <summary>True when the point lies inside the rectangle (left/bottom edges inclusive).</summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Top;
}
