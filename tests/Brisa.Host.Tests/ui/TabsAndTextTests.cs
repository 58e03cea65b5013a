/*
 * Checks UITabControl and DULuaSimpleText on the headless canvas. Tabs builds toggles with panels
 * and subscribes a handler that writes changes to journal, so tests compare the number and order
 * of notifications as well as the final state. Tests that open a tab during setup clear journal
 * before the step they check. Indexes given to the control start at 1, while the arrays here start
 * at 0.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.UI;
using DULua;

namespace Brisa.Host.Tests.UI;

[Collection("bridge")]
public class TabsAndTextTests : UIFixture
{
    readonly List<string> journal = [];

    /// <summary>A tab control with <paramref name="count"/> tabs: toggle i with a check graphic holding one child, and a panel unless listed in <paramref name="withoutPanel"/>.</summary>
    (UITabControl Tabs, Toggle[] Toggles, SceneNode?[] Panels) Tabs(int count = 3, params int[] withoutPanel)
    {
        var group = Node("Tabs", canvas.Node, rect: true);
        var tabs = UITabControl.Get(group);
        var toggles = new Toggle[count];
        var panels = new SceneNode?[count];
        for (int i = 0; i < count; i++)
        {
            var tab = Box("Tab " + (i + 1), 100 + 110 * i, 500, 100, 50, group);
            var check = Box("Check", 100 + 110 * i, 500, 100, 50, tab);
            // The mark starts inactive, so Marked finds it active only after the control has
            // switched it on.
            Node("Mark", check, rect: true).SetActive(false);
            toggles[i] = tab.AddComponent<Toggle>();
            toggles[i].Graphic = check.GetComponent<Image>();
            panels[i] = withoutPanel.Contains(i + 1) ? null : Node("Panel " + (i + 1), canvas.Node, rect: true);
            tabs.AddTab(toggles[i], panels[i]);
        }
        // Subscribed after the AddTab calls, so nothing raised while adding tabs reaches journal.
        tabs.onToggleValueChange += (t, on) => journal.Add(t.Node.Name + (on ? " on" : " off"));
        return (tabs, toggles, panels);
    }

    static bool Marked(Toggle t) => t.Graphic!.Node.Children[0].ActiveSelf;

    [Fact]
    public void Handlers_run_once_per_change_however_often_the_tabs_are_wired()
    {
        var (tabs, toggles, panels) = Tabs();
        tabs.InitTabs(1);
        tabs.InitTabs(1);
        // Tab 2 is already registered, so its entry must be reused and the count stays 3. A second
        // listener on its toggle would double the lines below.
        tabs.RegistTabs([new TabInfo(toggles[1], panels[1])], 1);
        Assert.Equal(3, tabs.tabInfos.Count);
        journal.Clear();
        // x = 260 is the middle of tab 2, which spans 210 to 310.
        Click(100 + 110 + 50, 525);
        Assert.Equal(["Tab 1 off", "Tab 2 on"], journal);
        Assert.Equal([false, true, false], panels.Select(p => p!.ActiveSelf));
        Assert.Equal([false, true, false], toggles.Select(Marked));
        Assert.Same(tabs, toggles[1].Group);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-2)]
    public void An_index_outside_the_tabs_changes_nothing(int index)
    {
        var (tabs, toggles, _) = Tabs();
        tabs.InitTabs(2);
        journal.Clear();
        tabs.SetTabIndex(index);
        Assert.Empty(journal);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // Only an index below 1 warns. An index past the last tab, 4 of 3, is ignored silently, so
        // the expected result depends on the case.
        Assert.Equal(index < 1, Logged(LogLevel.Warning, "tab index " + index + " is below 1"));
    }

    [Fact]
    public void A_raising_handler_is_logged_and_the_graphics_and_other_handlers_still_update()
    {
        var (tabs, toggles, panels) = Tabs(3, withoutPanel: 3);
        tabs.InitTabs(1);
        // Stands between the journal handler and the next one, so "after Tab 3" shows that a
        // throwing handler does not keep later ones from running.
        tabs.onToggleValueChange += (_, _) => throw new InvalidOperationException("handler broke");
        tabs.onToggleValueChange += (t, on) => journal.Add("after " + t.Node.Name);
        journal.Clear();
        // Tab 3 has no panel, so this switch also covers a null panel while panel 1 still has to
        // close.
        tabs.SwitchTab(toggles[2].Node);
        Assert.True(Logged(LogLevel.Error, "OnTabValueChange err : handler broke\n"));
        Assert.Contains("after Tab 3", journal);
        Assert.Equal([false, false, true], toggles.Select(Marked));
        Assert.Null(panels[2]);
        Assert.False(panels[0]!.ActiveSelf);
    }

    [Fact]
    public void Automatic_tabs_open_the_first_on_the_first_frame_and_release_their_toggles_when_destroyed()
    {
        var (tabs, toggles, panels) = Tabs();
        // Set before the first frame, in which the control opens tab 1 without any InitTabs call.
        tabs.initAuto = true;
        Frame();
        Assert.True(toggles[0].IsOn);
        Assert.True(panels[0]!.ActiveSelf);
        Assert.Equal(["Tab 1 on"], journal);
        EngineObject.Destroy(tabs);
        Frame();
        journal.Clear();
        // The journal handler is still subscribed to the destroyed control, so an empty journal
        // shows that the control no longer listens to its toggles.
        toggles[0].Group = null;
        toggles[1].IsOn = true;
        Assert.Empty(journal);
    }

    [Theory]
    [InlineData(new object[] { "hello" }, "hello")]
    [InlineData(new object[] { 42 }, "")]
    [InlineData(new object[] { "first", "second" }, "first")]
    [InlineData(new object[0], "")]
    public void Simple_text_shows_the_first_value_when_it_is_a_string(object[] values, string shown)
    {
        var text = Node("Label", canvas.Node, rect: true).AddComponent<Text>();
        // Existing content tells a text cleared by SetText from one left untouched: 42 and an
        // empty array must both give "".
        text.Content = "before";
        var simple = text.Node.AddComponent<DULuaSimpleText>();
        // Field and format ids are not used.
        simple.SetText(7, 9, values);
        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void Simple_text_without_a_text_component_warns()
    {
        var simple = Node("No Text").AddComponent<DULuaSimpleText>();
        Frame();
        // With no Text on the node, the call must log a warning and return without throwing.
        simple.SetText(0, 0, ["x"]);
        Assert.True(Logged(LogLevel.Warning, "Failed to set text"));
    }
}
