using Brisa.Engine.Input;

namespace Brisa.Engine.UI;

/// <summary>
/// An editable line of text. A click focuses it; typed characters append, Backspace removes the last one, Return
/// or keypad Enter ends the edit (raising <see cref="OnEndEdit"/>), Escape ends it as cancelled. Clicking elsewhere
/// also ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused { get; private set; }
    /// <summary>True when the last edit ended with Escape.</summary>
    public bool WasCanceled { get; private set; }
    /// <summary>Whether an on-screen keyboard closed with its done key; there is none on the desktop.</summary>
    public bool TouchScreenKeyboardDone => false;

    public string Content
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetTextWithoutNotify(string value) { _text = value ?? ""; Show(); }

    private void Show()
    {
        if (TextComponent is not null) TextComponent.Content = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        IsFocused = true;
        WasCanceled = false;
        EventSystem.CurrentOf(Engine)?.SetSelected(Node);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (EventSystem.CurrentOf(Engine) is { } es && es.CurrentSelected == Node) es.SetSelected(null);
        OnEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable) ActivateInputField();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (EventSystem.CurrentOf(Engine) is { } es && es.CurrentSelected != Node) { DeactivateInputField(); return; }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape)) { WasCanceled = true; DeactivateInputField(); return; }
        string typed = input.InputString;
        if (typed.Length > 0)
        {
            var kept = new System.Text.StringBuilder(_text);
            foreach (char c in typed)
            {
                if (c == '\b') { if (kept.Length > 0) kept.Length--; }
                else if (!char.IsControl(c)) kept.Append(c);
            }
            Content = kept.ToString();
        }
        if (input.GetKeyDown(Key.Backspace) && !typed.Contains('\b') && _text.Length > 0) Content = _text[..^1];
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) DeactivateInputField();
    }

    protected override void OnEnable() => Show();
}
