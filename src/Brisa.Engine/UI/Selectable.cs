using Brisa.Engine.Components;
using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>Base of interactive widgets: an interactable switch and a target graphic tinted while pressed.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by the widget's state (and hit by pointers).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.Allows(Node, interaction: true);

    public virtual void OnPointerDown(PointerEventData data) { _pressed = true; Tint(); }
    public virtual void OnPointerUp(PointerEventData data) { _pressed = false; Tint(); }

    private void Tint()
    {
        if (TargetGraphic is null) return;
        var tint = !IsInteractable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        TargetGraphic.CanvasRenderer.SetColor(tint);
    }

    protected override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();
}
