namespace Brisa.Engine.Rendering;

/// <summary>A rectangle of whole pixels of a render target, from its bottom-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int right = Math.Min(X + Width, o.X + o.Width), top = Math.Min(Y + Height, o.Y + o.Height);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, top - y));
    }
}
