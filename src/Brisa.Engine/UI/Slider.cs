/*
 * Turns presses and drags along a rectangle into a number and shows it by moving the anchors of
 * the fill and the handle. Pointer input becomes a 0..1 fraction, then a value, and ends in Set,
 * as do assignments from code. Set limits against the range of that moment, so give the range
 * before the value.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the slider's rectangle.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Along y instead of x.</summary>
    public bool Vertical { get; set; }
    /// <summary>Stretched from the start to the value.</summary>
    public RectFrame? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectFrame? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        // Equal ends give 0 instead of dividing by zero; 15 in 10..20 gives 0.5.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = Mathf.LerpUnclamped(MinValue, MaxValue, Mathf.Clamp01(value));
    }

    private void Set(float value, bool notify)
    {
        // Sorting the ends lets a reversed range work, such as 10 down to 0.
        float v = Mathf.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Compared after rounding, so a drag within one whole step raises no event.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Raised last, so listeners read the new value with the visuals already moved.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
        if (HandleRect is { } handle)
        {
            // Both anchors share n along the axis, so the handle's length there comes from its
            // size delta.
            handle.AnchorMin = Vertical ? new Vector2(0, n) : new Vector2(n, 0);
            handle.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
    }

    private void SetFromPointer(PointerEventData data)
    {
        var rect = Node.RectFrame!;
        UIGeometry.ScreenPointToLocalPointInRectangle(rect, data.Position, data.PressEventCamera, out var local);
        var r = rect.Rect;
        // Measured from the low edge, whatever the pivot: local x -50 in -100..100 gives 0.25. The
        // setter clamps points outside.
        NormalizedValue = Vertical ? (local.Y - r.YMin) / r.Height : (local.X - r.XMin) / r.Width;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable) SetFromPointer(data);
    }

    /// <summary>Dragging a slider needs no threshold.</summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        // Checked on each move, so disabling the slider mid-drag stops it following.
        if (IsInteractable) SetFromPointer(data);
    }

    protected override void Awake()
    {
        base.Awake();
        Node.EnsureRectFrame();
    }
}
