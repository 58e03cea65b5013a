using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;
using Brisa.Lua;
using DULua;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// A 300x300 scroll area at screen (100, 100) on the headless canvas, authored templates ("Row" 300x50, "Column"
/// 50x300, "Cell" 75x50, "Wide" 300x80, tips "HeadTip" and "TailTip"), and a real Lua environment whose callbacks
/// append lines to the global <c>log</c>. The scroll area moves the content exactly with the pointer (no rubber band, no glide),
/// so a drag path is a path of content positions.
/// </summary>
public abstract class RecycledLuaFixture : UIFixture
{
    public static readonly Rect ViewRect = new(100, 100, 300, 300);
    protected const float D = 100;

    protected readonly LuaEnv env = new();
    protected SceneNode view = null!;
    protected ScrollArea scroll = null!;

    static NodeTemplate Template(string name, float width, float height) => NodeTemplate.Parse(name, System.Text.Encoding.UTF8.GetBytes($$"""
        { "kind": "template", "root": { "name": "{{name}}", "rect": { "sizeDelta": [{{width}}, {{height}}] },
          "components": [ { "type": "Image" } ] } }
        """));

    static readonly Dictionary<string, NodeTemplate> Templates = new()
    {
        ["Row"] = Template("Row", 300, 50),
        ["Cell"] = Template("Cell", 75, 50),
        ["Wide"] = Template("Wide", 300, 80),
        ["Column"] = Template("Column", 50, 300),
        ["HeadTip"] = Template("HeadTip", 300, 40),
        ["TailTip"] = Template("TailTip", 300, 40),
    };

    protected RecycledLuaFixture() => env.DoString("log = {}");

    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    /// <summary>The viewport with its scroll area and content, and a kit of type <typeparamref name="T"/> holding the named templates.</summary>
    protected T Kit<T>(params string[] templates) where T : RecycledView, new()
    {
        view = Box("View", ViewRect.X, ViewRect.Y, ViewRect.Width, ViewRect.Height);
        view.AddComponent<RectMask>();
        scroll = view.AddComponent<ScrollArea>();
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        scroll.Content = Node("Content", view, rect: true).RectFrame!;
        var kit = view.AddComponent<T>();
        foreach (var name in templates) kit.Templates.Add(new RecycledItemTemplate(name, Templates[name]));
        kit.PullHeadDistance = kit.PullTailDistance = D;
        return kit;
    }

    /// <summary>A list adapter on a kit with the templates, pulls enabled as asked, tips named when their template is there.</summary>
    protected (DULuaListView View, RecycledListView Kit) List(ListArrangement arrangement, bool head, bool tail, params string[] templates)
    {
        var kit = Kit<RecycledListView>(templates);
        kit.Arrangement = arrangement;
        Pulls(kit, head, tail, templates);
        var adapter = view.AddComponent<DULuaListView>();
        env.Globals.Set("view", adapter);
        return (adapter, kit);
    }

    protected (DULuaGridView View, RecycledGridView Kit) Grid(GridFixedType fixedType, GridArrangement arrangement, bool head, bool tail, params string[] templates)
    {
        var kit = Kit<RecycledGridView>(templates);
        kit.SetGridFixedGroupCount(fixedType, 4);
        kit.Arrangement = arrangement;
        Pulls(kit, head, tail, templates);
        var adapter = view.AddComponent<DULuaGridView>();
        env.Globals.Set("view", adapter);
        return (adapter, kit);
    }

    static void Pulls(RecycledView kit, bool head, bool tail, string[] templates)
    {
        kit.PullHeadEnabled = head;
        kit.PullTailEnabled = tail;
        if (templates.Contains("HeadTip")) kit.HeadTipTemplateName = "HeadTip";
        if (templates.Contains("TailTip")) kit.TailTipTemplateName = "TailTip";
    }

    /// <summary>Runs Lua that sets the adapter's callbacks to write lines into <c>log</c>.</summary>
    protected void Record(string lua) => env.DoString("""
        local function note(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
          log[#log + 1] = table.concat(parts, " ")
        end
        """ + "\n" + lua);

    /// <summary>The lines logged since the last call.</summary>
    protected string[] Logged()
    {
        var lines = (string)env.DoString("local s = table.concat(log, '\\n') log = {} return s")[0]!;
        return lines.Length == 0 ? [] : lines.Split('\n');
    }

    static Vector2 Centre => ViewRect.Center;
    Vector2 dragStart;
    Vector2 pullDirection;

    /// <summary>
    /// Presses in the viewport's middle and starts a drag whose later moves pull the content by the distances
    /// given to <see cref="PullTo"/> in <paramref name="direction"/> (a unit vector on the screen).
    /// </summary>
    protected void BeginPull(Vector2 direction)
    {
        pullDirection = direction;
        Press(Centre.X, Centre.Y);
        // Past the drag threshold: the drag begins where the pointer is then.
        dragStart = Centre + direction * 20;
        MoveTo(dragStart.X, dragStart.Y);
    }

    protected void PullTo(float distance)
    {
        var at = dragStart + pullDirection * distance;
        MoveTo(at.X, at.Y);
    }

    protected void EndPull()
    {
        engine.Input.ReleaseMouseButton(0);
        Frame();
    }
}
