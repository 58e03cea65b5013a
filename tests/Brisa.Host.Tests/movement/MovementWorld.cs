using Assets.Scripts.UI;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Tests.Bridge;

namespace Brisa.Host.Tests.Movement;

/// <summary>
/// A fresh engine (1280×720) with an overlay canvas (one UI unit per pixel), an event system and helpers to
/// hold keys and build the on-screen joystick: a press area over the left half with a background and a handle.
/// </summary>
public abstract class MovementWorld : BridgeFixture
{
    protected const double Frame = 0.02;
    readonly HashSet<Key> held = [];
    protected readonly Canvas canvas;

    protected MovementWorld()
    {
        canvas = Node("Canvas").AddComponent<Canvas>();
        canvas.Node.AddComponent<GraphicRaycaster>();
        Node("EventSystem").AddComponent<EventSystem>();
        engine.Step(Frame);
    }

    /// <summary>Holds exactly <paramref name="keys"/> in the next frame and runs it.</summary>
    protected void Hold(params Key[] keys)
    {
        foreach (var k in held.Except(keys)) engine.Input.ReleaseKey(k);
        foreach (var k in keys.Except(held)) engine.Input.PressKey(k);
        held.Clear();
        held.UnionWith(keys);
        engine.Step(Frame);
    }

    protected SceneNode UiNode(string name, Rect screenRect, SceneNode? parent = null)
    {
        var node = Node(name, parent ?? canvas.Node, rect: true);
        var r = node.RectFrame!;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = screenRect.Size;
        // Anchored at the parent's bottom-left corner (the screen's for the canvas).
        var corner = parent is null ? Vector2.Zero : (Vector2)parent.RectFrame!.GetWorldCorners()[0];
        r.AnchoredPosition = screenRect.Center - corner;
        return node;
    }

    /// <summary>A joystick whose press area spans the screen's left half, background centred at (200, 200).</summary>
    protected Joystick MakeJoystick(bool dynamic = true, Direction axes = (Direction)(-1))
    {
        var root = UiNode("Joystick", new Rect(0, 0, 640, 720));
        root.AddComponent<Image>();
        var background = UiNode("Background", new Rect(150, 150, 100, 100), root);
        background.AddComponent<Image>();
        var handle = Node("Handle", background, rect: true);
        handle.RectFrame!.SizeDelta = new Vector2(40, 40);
        handle.AddComponent<Image>();
        root.SetActive(false);
        var stick = root.AddComponent<Joystick>();
        stick.backGround = background;
        stick.handle = handle;
        stick.dynamic = dynamic;
        stick.activatedAxis = axes;
        root.SetActive(true);
        return stick;
    }

    protected void Touch(int id, float x, float y)
    {
        engine.Input.BeginTouch(id, new Vector2(x, y));
        engine.Step(Frame);
    }

    protected void Drag(int id, float x, float y)
    {
        engine.Input.MoveTouch(id, new Vector2(x, y));
        engine.Step(Frame);
    }

    protected void Lift(int id)
    {
        engine.Input.EndTouch(id);
        engine.Step(Frame);
    }
}
