using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Bench.UI;

/// <summary>
/// What the list fling benchmarks share: a headless engine with a masked vertical scroll area, rows of four heights,
/// and the pointer sequence (press, 12 fast moves, release, 60 frames of glide, then the same the other way).
/// </summary>
internal static class FlingScene
{
    public const int DragFrames = 12, GlideFrames = 60;
    public const int FramesPerCycle = 2 * (1 + DragFrames + 1 + GlideFrames);
    public static readonly Rect View = new(100, 50, 400, 500);

    public static float Height(int i) => 70 + i % 4 * 25;
    public static Color Colour(int i) => i % 2 == 0 ? new Color(0.3f, 0.4f, 0.6f) : new Color(0.4f, 0.5f, 0.7f);

    /// <summary>An engine with a canvas, an event system and the masked scroll area, filled by <paramref name="fill"/>.</summary>
    public static GameEngine Build(Action<SceneNode, RectFrame> fill)
    {
        var root = Path.Combine(Path.GetTempPath(), "brisa-bench-" + Environment.ProcessId);
        var engine = new GameEngine(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, PersistentDataPath = root, TemporaryCachePath = root, DataPath = root });
        var canvas = new SceneNode(engine, "Canvas", rectFrame: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneNode(engine, "EventSystem").AddComponent<EventSystem>();
        var view = new SceneNode(engine, "View", canvas, rectFrame: true);
        var r = view.RectFrame!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = View.Size;
        r.AnchoredPosition = View.Position;
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollArea>();
        scroll.Horizontal = false;
        scroll.Content = new SceneNode(engine, "Content", view, rectFrame: true).RectFrame!;
        fill(view, scroll.Content);
        engine.Step(1.0 / 60);
        return engine;
    }

    /// <summary>A recycled list on the view with one pooled "Row" template, six units apart, not initialised yet.</summary>
    public static RecycledListView RecycledRows(SceneNode view)
    {
        var prototype = new SceneNode("Row", view, rectFrame: true);
        prototype.AddComponent<Image>();
        prototype.RectFrame!.SizeDelta = new Vector2(View.Width, 80);
        prototype.SetActive(false);
        var list = view.AddComponent<RecycledListView>();
        list.Templates.Add(new RecycledItemTemplate("Row", prototype));
        list.ItemSpacing = 6;
        return list;
    }

    /// <summary>The C# provider: each row's height and colour from its index.</summary>
    public static RecycledItem FillRow(RecycledListView kit, int i)
    {
        var item = kit.NewItem("Row")!;
        item.RectFrame.SizeDelta = new Vector2(View.Width, Height(i));
        item.Node.GetComponent<Image>()!.Color = Colour(i);
        return item;
    }

    /// <summary>A fast drag one way, its glide, then the same back: <see cref="FramesPerCycle"/> frames.</summary>
    public static void Cycle(GameEngine engine)
    {
        Fling(engine, 1);
        Fling(engine, -1);
    }

    private static void Fling(GameEngine engine, int direction)
    {
        var input = engine.Input;
        var at = new Vector2(View.Center.X, View.Center.Y - direction * 200);
        input.SetMousePosition(at);
        input.PressMouseButton(0);
        engine.Step(1.0 / 60);
        for (int i = 1; i <= DragFrames; i++)
        {
            input.SetMousePosition(at + new Vector2(0, direction * 35 * i));
            engine.Step(1.0 / 60);
        }
        input.ReleaseMouseButton(0);
        engine.Step(1.0 / 60);
        for (int i = 0; i < GlideFrames; i++) engine.Step(1.0 / 60);
    }
}
