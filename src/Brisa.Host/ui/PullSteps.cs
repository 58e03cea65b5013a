using Brisa.Engine.Maths;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Host.UI;

/// <summary>
/// The pull-to-refresh rules the list and grid adapters share: the area tests and one end's state changes. The
/// grid's statuses have the list's values, so both run on <see cref="ListViewTipStatus"/>.
/// </summary>
internal static class PullSteps
{
    /// <summary>
    /// The area of a pull that grows <paramref name="value"/> from 0: at most 0 is outside, below
    /// <paramref name="distance"/> is in the area, from it on is past it.
    /// </summary>
    public static ListViewPosition Toward(float value, float distance) =>
        value <= 0 ? ListViewPosition.NotReachRefreshArea
        : value < distance ? ListViewPosition.InRefreshArea
        : ListViewPosition.OverRefreshArea;

    /// <summary>The status after a drag move. <paramref name="tail"/>: a tail also re-arms from <c>Loaded</c>; <paramref name="armsFromRest"/>: past the area arms from any status.</summary>
    public static ListViewTipStatus Drag(ListViewTipStatus status, ListViewPosition position, bool tail, bool armsFromRest)
    {
        if (status == ListViewTipStatus.WaitLoad) return status;
        return position switch
        {
            ListViewPosition.OverRefreshArea when status == ListViewTipStatus.WaitContinueDrag || armsFromRest => ListViewTipStatus.WaitRelease,
            ListViewPosition.InRefreshArea when status is ListViewTipStatus.None or ListViewTipStatus.WaitRelease
                || (tail && status == ListViewTipStatus.Loaded) => ListViewTipStatus.WaitContinueDrag,
            ListViewPosition.NotReachRefreshArea when status is ListViewTipStatus.Loaded or ListViewTipStatus.WaitContinueDrag => ListViewTipStatus.None,
            _ => status,
        };
    }

    /// <summary>The status after the drag ends: a pull in the area is dropped, one past it starts loading.</summary>
    public static ListViewTipStatus EndDrag(ListViewTipStatus status) => status switch
    {
        ListViewTipStatus.WaitContinueDrag => ListViewTipStatus.None,
        ListViewTipStatus.WaitRelease => ListViewTipStatus.WaitLoad,
        _ => status,
    };

    /// <summary>
    /// The way the content moves, per unit of head tip length, so that the rows stay where they are while the tip
    /// grows in front of them: toward the side the items start on.
    /// </summary>
    public static Vector2 HeadShift(ListArrangement flow) => flow switch
    {
        ListArrangement.TopToBottom => new Vector2(0, 1),
        ListArrangement.BottomToTop => new Vector2(0, -1),
        ListArrangement.LeftToRight => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>
    /// How far the head is pulled: the content's position along the axis, without the head tip's length, counted
    /// positive in the pull's direction (down for a top-to-bottom list).
    /// </summary>
    public static float HeadPull(ListArrangement flow, Vector2 contentPosition, float headTipLength)
    {
        var shift = HeadShift(flow);
        var rows = contentPosition - shift * headTipLength;
        return -(rows.X * shift.X + rows.Y * shift.Y);
    }

    /// <summary>
    /// How far the tail is pulled, from the last data item's trailing corner in viewport coordinates
    /// (<paramref name="corner"/> along the axis) and the viewport's length: positive once that corner is inside.
    /// </summary>
    public static float TailPull(ListArrangement flow, float corner, float viewport) => flow switch
    {
        ListArrangement.TopToBottom or ListArrangement.RightToLeft => corner + viewport,
        _ => viewport - corner,
    };

    /// <summary>The corner of the last data item that trails along the axis.</summary>
    public static ItemCorner TailCorner(ListArrangement flow) => flow switch
    {
        ListArrangement.TopToBottom => ItemCorner.BottomLeft,
        ListArrangement.BottomToTop => ItemCorner.TopLeft,
        ListArrangement.LeftToRight => ItemCorner.BottomRight,
        _ => ItemCorner.BottomLeft,
    };

    /// <summary>The head's scroll past its start (0 at rest, negative while pulled): for the "at the top" test.</summary>
    public static float HeadScroll(ListArrangement flow, Vector2 contentPosition)
    {
        var shift = HeadShift(flow);
        return contentPosition.X * shift.X + contentPosition.Y * shift.Y;
    }
}
