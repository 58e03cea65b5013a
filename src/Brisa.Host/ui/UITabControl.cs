using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>
/// A tab group: one toggle per tab, at most one on, each with an optional panel shown while its toggle is on.
/// Tab indices count from 1. Wiring the tabs again replaces their listeners, so handlers run once per change.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class UITabControl : ToggleGroup
{
    /// <summary>Runs with the toggle and its new state whenever a tab's toggle changes.</summary>
    public event Action<Toggle, bool>? onToggleValueChange;

    public List<TabInfo> tabInfos = [];

    /// <summary>Wires the tabs and opens the first one on the first frame.</summary>
    [Serialized] public bool initAuto;

    /// <summary>Held for the scripts; the component does not use it.</summary>
    public SceneNode? rootGo { get; set; }

    /// <summary>The tab control of <paramref name="go"/>, added if missing.</summary>
    public static UITabControl Get(SceneNode go) => go.GetComponent<UITabControl>() ?? go.AddComponent<UITabControl>();

    /// <summary>Wires every tab (each toggle joins this group, off, its panel hidden), then switches tab <paramref name="activeIndex"/> on.</summary>
    public void InitTabs(int activeIndex)
    {
        foreach (var tab in tabInfos)
        {
            if (tab.tog is not { } tog) continue;
            tab.onToggleValueChange = OnTabValueChange;
            if (tab.listener is not null) tog.OnValueChanged.RemoveListener(tab.listener);
            tab.listener = isOn => OnToggle(tab, isOn);
            tog.OnValueChanged.AddListener(tab.listener);
            tog.Group = this;
            bool allow = AllowSwitchOff;
            AllowSwitchOff = true;
            tog.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
            tab.pnl?.SetActive(false);
        }
        RefreshGraphics();
        SetTabIndex(activeIndex);
    }

    /// <summary>Switches tab <paramref name="activeIndex"/> (from 1) on; an index outside 1..count changes nothing.</summary>
    public void SetTabIndex(int activeIndex)
    {
        if (activeIndex < 1)
        {
            Log.Warning("UITabControl on '" + Node.Path + "': tab index " + activeIndex + " is below 1; no tab is switched");
            return;
        }
        if (activeIndex > tabInfos.Count) return;
        if (tabInfos[activeIndex - 1].tog is { } tog) tog.IsOn = true;
        RefreshGraphics();
    }

    /// <summary>Switches on the first tab whose toggle sits on <paramref name="targetTab"/>.</summary>
    public void SwitchTab(SceneNode targetTab)
    {
        var tab = tabInfos.FirstOrDefault(t => t.tog is not null && t.tog.Node == targetTab);
        if (tab is not null) tab.tog!.IsOn = true;
        RefreshGraphics();
    }

    /// <summary>Appends a tab (ignored without a toggle, or when the toggle already has one); the next <see cref="InitTabs"/> wires it.</summary>
    public void AddTab(Toggle? tog, SceneNode? pnl) => Append(new TabInfo(tog, pnl));

    /// <summary>Appends the tabs and wires them all with <see cref="InitTabs"/>.</summary>
    public void RegistTabs(List<TabInfo> tabInfoList, int activeIndex)
    {
        foreach (var tab in tabInfoList) Append(tab);
        InitTabs(activeIndex);
    }

    void Append(TabInfo? tab)
    {
        if (tab?.tog is null || tabInfos.Contains(tab) || tabInfos.Any(t => t.tog == tab.tog)) return;
        tabInfos.Add(tab);
    }

    void OnToggle(TabInfo tab, bool isOn)
    {
        if (tab.pnl is { } panel && panel.ActiveSelf != isOn) panel.SetActive(isOn);
        tab.onToggleValueChange?.Invoke(tab.tog!, isOn);
        RefreshGraphics();
    }

    void OnTabValueChange(Toggle tog, bool isOn)
    {
        if (onToggleValueChange is null) return;
        foreach (var handler in onToggleValueChange.GetInvocationList())
        {
            try { ((Action<Toggle, bool>)handler)(tog, isOn); }
            catch (Exception e) { Log.Error("OnTabValueChange err : " + e.Message + "\n" + e.StackTrace); }
        }
    }

    /// <summary>Every child of a tab's check graphic is active exactly while its toggle is on.</summary>
    void RefreshGraphics()
    {
        foreach (var tab in tabInfos)
        {
            if (tab.tog?.Graphic is not { } graphic) continue;
            foreach (var child in graphic.Node.Children) child.SetActive(tab.tog.IsOn);
        }
    }

    protected override void Start()
    {
        if (initAuto) InitTabs(1);
    }

    protected override void OnDestroy()
    {
        foreach (var tab in tabInfos)
            if (tab.tog is { } tog && tab.listener is not null) tog.OnValueChanged.RemoveListener(tab.listener);
        tabInfos.Clear();
    }
}
