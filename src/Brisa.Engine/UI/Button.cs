namespace Brisa.Engine.UI;

/// <summary>A widget that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
