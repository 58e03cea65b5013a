using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Engine.Tests.UI.Recycled;

/// <summary>
/// A 300x300 viewport at screen (100, 100) holding a scroll area, its content, and two authored item templates:
/// "Row", a 50x50 square, and "Tall", 50 wide and 80 high. One UI unit is one pixel.
/// </summary>
public sealed class RecycledScene : IDisposable
{
    public static readonly Rect ViewRect = new(100, 100, 300, 300);

    private static NodeTemplate Template(string name, float width, float height) => NodeTemplate.Parse(name, System.Text.Encoding.UTF8.GetBytes($$"""
        { "kind": "template", "root": { "name": "{{name}}", "rect": { "sizeDelta": [{{width}}, {{height}}] },
          "components": [ { "type": "Image" } ],
          "children": [ { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] } }
        """));

    public static readonly NodeTemplate Row = Template("Row", 50, 50);
    public static readonly NodeTemplate Tall = Template("Tall", 50, 80);

    public RecycledScene()
    {
        var view = Ui.Image<Image>("View", ViewRect).Node;
        view.AddComponent<RectMask>();
        Scroll = view.AddComponent<ScrollArea>();
        Scroll.Content = new SceneNode("Content", view, rectFrame: true).RectFrame!;
        View = view;
    }

    public UiScene Ui { get; } = new();
    public SceneNode View { get; }
    public ScrollArea Scroll { get; }
    public RectFrame Content => Scroll.Content!;

    public T Add<T>() where T : RecycledView, new()
    {
        var kit = View.AddComponent<T>();
        kit.Templates.Add(new RecycledItemTemplate("Row", Row));
        kit.Templates.Add(new RecycledItemTemplate("Tall", Tall));
        return kit;
    }

    /// <summary>Screen position of an item's corner (the canvas maps UI units to pixels one to one).</summary>
    public static Vector2 Screen(RecycledItem item, ItemCorner corner) => (Vector2)item.RectFrame.GetWorldCorners()[(int)corner];

    /// <summary>Moves the content the given screen distance (as a drag would) and runs a frame.</summary>
    public void MoveContent(Vector2 delta)
    {
        Content.AnchoredPosition += delta;
        Ui.T.Step();
    }

    public void Dispose() => Ui.Dispose();
}
