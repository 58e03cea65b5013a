/*
 * Holds whole-number edge insets and applies them to rectangles. Add moves each edge outward and
 * Remove moves it inward; because y points up, Bottom acts on YMin and Top on YMax. Both return a
 * new rectangle through Rect.MinMax.
 */
namespace Brisa.Engine.Maths;

/// <summary>Insets of a rectangle: left, right, top, bottom.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    /// <summary>
    /// The total width that Add puts on and Remove takes off: Left 2 and Right 3 give 5.
    /// </summary>
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    /// <summary>Grows a rectangle (y-up) by the insets.</summary>
    public readonly Rect Add(Rect r) => Rect.MinMax(r.XMin - Left, r.YMin - Bottom, r.XMax + Right, r.YMax + Top);
    /// <summary>Shrinks a rectangle (y-up) by the insets.</summary>
    public readonly Rect Remove(Rect r) => Rect.MinMax(r.XMin + Left, r.YMin + Bottom, r.XMax - Right, r.YMax - Top);

    /// <summary>
    /// Integer fields allow exact comparison, so == and Equals agree here.
    /// </summary>
    public readonly bool Equals(RectOffset o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset r && Equals(r);
    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
    public override readonly string ToString() => $"RectOffset (l:{Left} r:{Right} t:{Top} b:{Bottom})";
}
