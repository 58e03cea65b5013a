using Brisa.Engine.Maths;

namespace Brisa.Engine.Scene;

/// <summary>
/// A rectangle transform for UI nodes. The rectangle is placed by anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own rectangle), the pivot's offset from the anchor reference
/// point, and the size beyond the anchors' span. The local position is derived from these.
/// </summary>
public sealed class RectFrame : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size of the rectangle minus the span of the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }
    /// <summary>Fraction of the own rectangle that the position refers to.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The parent's rectangle, or an empty one when the parent has none.</summary>
    private Rect ParentRect => Node.Parent?.Transform is RectFrame p ? p.Rect : default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var parent = ParentRect;
            var size = Vector2.Scale(parent.Size, _anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Point of the parent's rectangle from which the anchored position is measured.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var parent = ParentRect;
            var fraction = _anchorMin + Vector2.Scale(_anchorMax - _anchorMin, _pivot);
            return parent.Min + Vector2.Scale(parent.Size, fraction);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var xy = AnchorReference + _anchoredPosition;
            return new Vector3(xy.X, xy.Y, StoredLocalPosition.Z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            StoredLocalPosition = new Vector3(0, 0, value.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
        }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> away from it and <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool farEdge = edge is RectEdge.Top or RectEdge.Right;
        float anchor = farEdge ? 1f : 0f;
        float pivot = vertical ? _pivot.Y : _pivot.X;
        float position = farEdge ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (vertical)
        {
            _anchorMin.Y = anchor; _anchorMax.Y = anchor; _sizeDelta.Y = size; _anchoredPosition.Y = position;
        }
        else
        {
            _anchorMin.X = anchor; _anchorMax.X = anchor; _sizeDelta.X = size; _anchoredPosition.X = position;
        }
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the world corners (bottom-left, top-left, top-right, bottom-right) into the first four places of <paramref name="corners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is not RectFrame o) return;
        _anchorMin = o._anchorMin;
        _anchorMax = o._anchorMax;
        _anchoredPosition = o._anchoredPosition;
        _sizeDelta = o._sizeDelta;
        _pivot = o._pivot;
    }
}
