using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// The geometry of a recycled view in one direction. "Along" distances grow from the viewport's leading edge in the
/// direction the items run; "cross" distances grow from the side the first column or row sits on. The content is
/// anchored at the leading edge and stretched across, and items are anchored at the content's leading corner, so
/// an item's place in the content never changes while the content scrolls.
/// </summary>
internal readonly struct ScrollFlow
{
    public ScrollFlow(ListArrangement direction, bool crossFromFarSide)
    {
        Direction = direction;
        Vertical = direction is ListArrangement.TopToBottom or ListArrangement.BottomToTop;
        // Along and cross axes run from the high end (top or right) when "from end" is set.
        AlongFromEnd = direction is ListArrangement.TopToBottom or ListArrangement.RightToLeft;
        CrossFromEnd = Vertical ? crossFromFarSide : !crossFromFarSide;
    }

    public ListArrangement Direction { get; }
    public bool Vertical { get; }
    public bool AlongFromEnd { get; }
    public bool CrossFromEnd { get; }

    public float Along(Vector2 v) => Vertical ? v.Y : v.X;
    public float Cross(Vector2 v) => Vertical ? v.X : v.Y;
    private Vector2 Compose(float along, float cross) => Vertical ? new Vector2(cross, along) : new Vector2(along, cross);

    /// <summary>Anchors and pivot of the content: a point at the leading edge along, stretched across.</summary>
    public void AnchorContent(RectFrame content)
    {
        float along = AlongFromEnd ? 1 : 0, cross = CrossFromEnd ? 1 : 0;
        content.AnchorMin = Compose(along, 0);
        content.AnchorMax = Compose(along, 1);
        content.Pivot = Compose(along, cross);
        content.SizeDelta = Compose(Along(content.SizeDelta), 0);
    }

    /// <summary>How far the content has moved past the viewport's leading edge (negative while pulled back at the head).</summary>
    public float ScrollOf(RectFrame content)
    {
        float p = Along(content.AnchoredPosition);
        return AlongFromEnd ? p : -p;
    }

    /// <summary>The change of the content's anchored position that scrolls it by <paramref name="distance"/> more.</summary>
    public Vector2 ScrollDelta(float distance) => Compose(AlongFromEnd ? distance : -distance, 0);

    public void SetContentLength(RectFrame content, float length) => content.SizeDelta = Compose(length, 0);

    /// <summary>Places an item with its leading edge <paramref name="along"/> into the content and its side <paramref name="cross"/> in from the start side.</summary>
    public void Place(RectFrame item, float along, float cross)
    {
        var size = item.SizeDelta;
        var pivot = item.Pivot;
        var (anchorAlong, posAlong) = Axis(AlongFromEnd, along, Along(size), Along(pivot));
        var (anchorCross, posCross) = Axis(CrossFromEnd, cross, Cross(size), Cross(pivot));
        var anchor = Compose(anchorAlong, anchorCross);
        item.AnchorMin = anchor;
        item.AnchorMax = anchor;
        item.AnchoredPosition = Compose(posAlong, posCross);
    }

    private static (float Anchor, float Position) Axis(bool fromEnd, float distance, float size, float pivot) =>
        fromEnd ? (1, -(distance + (1 - pivot) * size)) : (0, distance + pivot * size);

    /// <summary>
    /// Turns an item's anchors into a point so that its size is its size delta, keeping its present size.
    /// </summary>
    public static void FixSize(RectFrame item)
    {
        var size = item.Rect.Size;
        item.AnchorMin = item.AnchorMax;
        item.SizeDelta = size;
    }

    /// <summary>Length along the axis of a rectangle.</summary>
    public float LengthOf(RectFrame rect) => Along(rect.Rect.Size);

    /// <summary>Padding before the first item along the axis.</summary>
    public float PadStart(RectOffset p) => Vertical ? (AlongFromEnd ? p.Top : p.Bottom) : (AlongFromEnd ? p.Right : p.Left);
    /// <summary>Padding after the last item along the axis.</summary>
    public float PadEnd(RectOffset p) => Vertical ? (AlongFromEnd ? p.Bottom : p.Top) : (AlongFromEnd ? p.Left : p.Right);
    /// <summary>Padding on the side the cross distances start from.</summary>
    public float PadCross(RectOffset p) => Vertical ? (CrossFromEnd ? p.Right : p.Left) : (CrossFromEnd ? p.Top : p.Bottom);

    /// <summary>Fraction of the viewport across, from the cross start side, of a pivot given bottom-left based.</summary>
    public float CrossFraction(Vector2 pivot) => CrossFromEnd ? 1 - Cross(pivot) : Cross(pivot);

    /// <summary>Fraction of the viewport, from its leading edge along, of a pivot given bottom-left based.</summary>
    public float AlongFraction(Vector2 pivot) => AlongFromEnd ? 1 - Along(pivot) : Along(pivot);

    /// <summary>The viewport's corner that viewport coordinates are measured from: its leading corner on the start side.</summary>
    public Vector2 ViewportOrigin(Rect view)
    {
        float x = (Vertical ? CrossFromEnd : AlongFromEnd) ? view.XMax : view.XMin;
        float y = (Vertical ? AlongFromEnd : CrossFromEnd) ? view.YMax : view.YMin;
        return new Vector2(x, y);
    }
}
