using Brisa.Engine.Components;

namespace Brisa.Engine.UI;

/// <summary>Keeps at most one of its toggles on. Subclasses can change what happens when one turns on.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>When off, the last toggle on cannot be turned off by clicking it.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void RegisterToggle(Toggle toggle) { if (!_toggles.Contains(toggle)) _toggles.Add(toggle); }
    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle off after <paramref name="toggle"/> turned on.</summary>
    public virtual void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle || !t.IsOn) continue;
            bool allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    internal bool IsOnlyActive(Toggle toggle) => toggle.IsOn && _toggles.Count(t => t.IsOn) == 1 && _toggles.Contains(toggle);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
