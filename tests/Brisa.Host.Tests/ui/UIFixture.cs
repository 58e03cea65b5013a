using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Tests.Bridge;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// A headless canvas (one unit per screen pixel) with a raycaster and an event system, the manual clock, and the
/// shared writer the scripts flush into, read back with <see cref="DeserializeReader"/>.
/// </summary>
public abstract class UIFixture : BridgeFixture
{
    protected readonly Canvas canvas;
    protected readonly EventSystem eventSystem;
    protected readonly SerializeWriter shared = new(64);

    protected UIFixture()
    {
        canvas = Node("Canvas", null, rect: true).AddComponent<Canvas>();
        canvas.Node.AddComponent<GraphicRaycaster>();
        eventSystem = Node("EventSystem").AddComponent<EventSystem>();
        Frame();
    }

    /// <summary>A node with an image (so pointers hit it) spanning the screen rectangle (x, y, w, h).</summary>
    protected SceneNode Box(string name, float x, float y, float w, float h, SceneNode? parent = null)
    {
        var node = Node(name, parent ?? canvas.Node, rect: true);
        var r = node.RectFrame!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        var origin = parent is null ? Vector2.Zero : (Vector2)parent.RectFrame!.GetWorldCorners()[0];
        r.AnchoredPosition = new Vector2(x, y) - origin;
        node.AddComponent<Image>();
        return node;
    }

    protected void Frame(double seconds = 1 / 30.0) => engine.Step(seconds);

    protected void Click(float x, float y)
    {
        engine.Input.Click(new Vector2(x, y));
        Frame();
    }

    protected void Press(float x, float y)
    {
        engine.Input.SetMousePosition(new Vector2(x, y));
        engine.Input.PressMouseButton(0);
        Frame();
    }

    protected void MoveTo(float x, float y)
    {
        engine.Input.SetMousePosition(new Vector2(x, y));
        Frame();
    }

    protected void Release(float x, float y)
    {
        engine.Input.SetMousePosition(new Vector2(x, y));
        engine.Input.ReleaseMouseButton(0);
        Frame();
    }

    /// <summary>Press at the start, move by (dx, dy) in <paramref name="steps"/> frames (past the drag threshold), release.</summary>
    protected void DragBy(float x, float y, float dx, float dy, int steps = 4)
    {
        Press(x, y);
        for (int i = 1; i <= steps; i++) MoveTo(x + dx * i / steps, y + dy * i / steps);
        Release(x + dx, y + dy);
    }

    /// <summary>The shared writer's records: callback id and a reader over the payload each; the writer is cleared.</summary>
    protected List<(short Callback, DeserializeReader Payload, int Length)> Records()
    {
        var list = new List<(short, DeserializeReader, int)>();
        var all = new DeserializeReader();
        all.SetBaseData(shared.Buffer, 0, shared.DataSize);
        int at = 0;
        while (!all.ReachEnd())
        {
            int length = all.ReadByte();
            at++;
            if (length == 0xFF)
            {
                length = all.ReadInt32();
                at += 4;
            }
            short callback = all.ReadInt16();
            var payload = new DeserializeReader();
            payload.SetBaseData(shared.Buffer, at + 2, length - 2);
            list.Add((callback, payload, length));
            all.Jump(length - 2);
            at += length;
        }
        shared.Clear();
        return list;
    }
}
