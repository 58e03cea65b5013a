/*
 * Holds an on/off state whose changes by property, silent setter or click go through Set, which
 * updates the check mark, the group and the listeners. The toggle is registered with its group
 * only while active and enabled, so OnEnable and OnDisable keep that membership in step.
 */
namespace Brisa.Engine.UI;

/// <summary>An on/off widget; in a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The group refuses to lose its only active toggle; it lifts AllowSwitchOff for a moment
        // when it turns toggles off itself.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyActive(this)) return;
        _isOn = value;
        if (Graphic is not null) Graphic.Enabled = value;
        // Runs after _isOn is set and before the event, so the others report false before this one
        // reports true.
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        // A toggle that comes back switched on takes over from whichever was on meanwhile.
        if (_group is not null) { _group.RegisterToggle(this); if (_isOn) _group.NotifyToggleOn(this); }
        if (Graphic is not null) Graphic.Enabled = _isOn;
    }

    protected override void OnDisable() => _group?.UnregisterToggle(this);
}
