using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the mouse wheel, with inertia after a drag and
/// an elastic pull back when dragged past an edge. The normalized position is 0..1 across the scrollable range
/// (0 at the left and at the bottom) and goes beyond it while overscrolled. Listeners of <see cref="OnValueChanged"/>
/// and of the drag hooks run after the area has handled the event, so the velocity is still readable in
/// <see cref="EndDragged"/>.
/// </summary>
public class ScrollArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart, _contentStart, _previousPosition;
    private bool _dragging, _hasPrevious;

    public RectFrame? Content { get; set; }
    /// <summary>The visible window; the scroll area's own rectangle when not set.</summary>
    public RectFrame? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds, roughly, the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 20f;
    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    /// <summary>Runs after a drag of the content began.</summary>
    public UIEvent<PointerEventData> BeginDragged { get; } = new();
    /// <summary>Runs after every pointer move of a drag.</summary>
    public UIEvent<PointerEventData> Dragged { get; } = new();
    /// <summary>Runs after a drag ended, before inertia takes over.</summary>
    public UIEvent<PointerEventData> EndDragged { get; } = new();
    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => _dragging;

    private RectFrame View => Viewport ?? Node.RectFrame!;

    /// <summary>The visible window: the viewport, or the area's own rectangle.</summary>
    public RectFrame ViewRect => View;

    /// <summary>Stops inertia and any spring back in progress.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content by <paramref name="delta"/> without a velocity kick; a drag in progress carries on from the
    /// new place. For content that rearranges itself (a recycled list re-basing its indices).
    /// </summary>
    public void ShiftContent(Vector2 delta)
    {
        if (Content is null) return;
        Content.AnchoredPosition += delta;
        _contentStart += delta;
        _previousPosition += delta;
    }

    /// <summary>Content bounds in the viewport's local space (a content smaller than the view is widened about its pivot).</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = View.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            Vector2 p = View.InverseTransformPoint(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var pivot = Content.Pivot;
        var size = max - min;
        if (size.X < view.Width) { min.X -= (view.Width - size.X) * pivot.X; max.X = min.X + view.Width; }
        if (size.Y < view.Height) { min.Y -= (view.Height - size.Y) * pivot.Y; max.Y = min.Y + view.Height; }
        return (view, Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would need to move back to sit within the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float lo = content.XMin + delta.X, hi = content.XMax + delta.X;
            if (lo > view.XMin) offset.X = view.XMin - lo;
            else if (hi < view.XMax) offset.X = view.XMax - hi;
        }
        if (Vertical)
        {
            float lo = content.YMin + delta.Y, hi = content.YMax + delta.Y;
            if (hi < view.YMax) offset.Y = view.YMax - hi;
            else if (lo > view.YMin) offset.Y = view.YMin - lo;
        }
        return offset;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    private float Normalized(int axis)
    {
        if (Content is null) return 0;
        var (view, content) = Bounds();
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float from = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        if (range <= 0) return from > 0.001f ? 1 : 0;
        return from / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var (view, content) = Bounds();
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float desiredMin = (axis == 0 ? view.XMin : view.YMin) - value * range;
        float delta = desiredMin - (axis == 0 ? content.XMin : content.YMin);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position == Content!.AnchoredPosition) return;
        Content.AnchoredPosition = position;
    }

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (Content is null) return;
        Velocity = Vector2.Zero;
        UIGeometry.ScreenPointToLocalPointInRectangle(View, data.Position, data.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        BeginDragged.Invoke(data);
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null) return;
        UIGeometry.ScreenPointToLocalPointInRectangle(View, data.Position, data.PressEventCamera, out var local);
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = View.Rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
        Dragged.Invoke(data);
    }

    public virtual void OnEndDrag(PointerEventData data)
    {
        if (!_dragging) return;
        _dragging = false;
        EndDragged.Invoke(data);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (Content is null) return;
        var delta = data.ScrollDelta * ScrollSensitivity;
        if (Vertical && !Horizontal && delta.Y == 0) delta.Y = delta.X;
        var position = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y);
        if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrevious)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, dt * 10);
        }
        if (!_hasPrevious || Content.AnchoredPosition != _previousPosition)
        {
            if (_hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
            _previousPosition = Content.AnchoredPosition;
            _hasPrevious = true;
        }
    }

    protected override void Awake() => Node.EnsureRectFrame();
}
