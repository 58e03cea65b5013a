using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

/// <summary>An 800x600 engine with an overlay canvas (one UI unit per pixel), a raycaster and an event system.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Canvas = new SceneNode("Canvas").AddComponent<Canvas>();
        Canvas.Node.AddComponent<GraphicRaycaster>();
        EventSystem = new SceneNode("EventSystem").AddComponent<EventSystem>();
        T.Step();
    }

    public TestEngine T { get; } = new();
    public GameEngine Engine => T.Engine;
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }

    /// <summary>A node under <paramref name="parent"/> (the canvas by default) whose rectangle spans screen pixels <paramref name="screenRect"/>.</summary>
    public SceneNode Node(string name, Rect screenRect, SceneNode? parent = null)
    {
        var node = new SceneNode(name, parent ?? Canvas.Node, rectFrame: true);
        var r = node.RectFrame!;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = screenRect.Size;
        // The canvas spans the screen from its bottom-left corner; nested nodes are placed relative to their parent's corner.
        var origin = parent is null ? Vector2.Zero : ScreenOrigin(parent);
        r.AnchoredPosition = screenRect.Position - origin;
        return node;
    }

    private static Vector2 ScreenOrigin(SceneNode node) => (Vector2)node.RectFrame!.GetWorldCorners()[0];

    public T Image<T>(string name, Rect screenRect, SceneNode? parent = null) where T : Graphic, new() =>
        Node(name, screenRect, parent).AddComponent<T>();

    public void Press(Vector2 at) { Engine.Input.SetMousePosition(at); Engine.Input.PressMouseButton(0); T.Step(); }
    public void MoveTo(Vector2 at) { Engine.Input.SetMousePosition(at); T.Step(); }
    public void Release(Vector2 at) { Engine.Input.SetMousePosition(at); Engine.Input.ReleaseMouseButton(0); T.Step(); }
    public void Click(Vector2 at) { Engine.Input.Click(at); T.Step(); }

    public void Dispose() => T.Dispose();
}
