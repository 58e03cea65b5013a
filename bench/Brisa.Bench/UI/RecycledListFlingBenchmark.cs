using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Bench.UI;

/// <summary>
/// Frames of a fling through a recycled list of 10,000 rows of four heights, against the same scroll area holding
/// twelve static rows, both dragged by the same pointer sequence (press, 12 fast moves, release, 60 frames of
/// glide, then the same the other way) through the engine's event system, headless. One operation is one frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RecycledListFlingBenchmark
{
    public const int Rows = 10_000, StaticRows = 12, DragFrames = 12, GlideFrames = 60;
    public const int FramesPerCycle = 2 * (1 + DragFrames + 1 + GlideFrames);
    private static readonly Rect View = new(100, 50, 400, 500);
    private GameEngine _static = null!, _recycled = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _static = Scene(static (_, content) =>
        {
            for (int i = 0; i < StaticRows; i++)
            {
                var row = new SceneNode($"Row {i}", content.Node, rectFrame: true).AddComponent<Image>();
                var r = row.RectFrame;
                r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
                r.SizeDelta = new Vector2(View.Width, Height(i));
                r.AnchoredPosition = new Vector2(0, -i * 110);
                row.Color = Colour(i);
            }
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0, 1);
            content.SizeDelta = new Vector2(0, StaticRows * 110);
        });
        _recycled = Scene(static (view, _) =>
        {
            var prototype = new SceneNode("Row", view, rectFrame: true);
            prototype.AddComponent<Image>();
            prototype.RectFrame!.SizeDelta = new Vector2(View.Width, 80);
            prototype.SetActive(false);
            var list = view.AddComponent<RecycledListView>();
            list.Templates.Add(new RecycledItemTemplate("Row", prototype));
            list.ItemSpacing = 6;
            list.InitListView(Rows, static (kit, i) =>
            {
                var item = kit.NewItem("Row")!;
                item.RectFrame.SizeDelta = new Vector2(View.Width, Height(i));
                item.Node.GetComponent<Image>()!.Color = Colour(i);
                return item;
            });
        });
        // Warm the pools and every first-use path with whole cycles.
        for (int i = 0; i < 3; i++) { Cycle(_static); Cycle(_recycled); }
    }

    private static float Height(int i) => 70 + i % 4 * 25;
    private static Color Colour(int i) => i % 2 == 0 ? new Color(0.3f, 0.4f, 0.6f) : new Color(0.4f, 0.5f, 0.7f);

    private static GameEngine Scene(Action<SceneNode, RectFrame> fill)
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

    /// <summary>A fast drag one way, its glide, then the same back: <see cref="FramesPerCycle"/> frames.</summary>
    private static void Cycle(GameEngine engine)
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

    [GlobalCleanup]
    public void Cleanup()
    {
        _static.Dispose();
        _recycled.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerCycle)]
    public void StaticRows12() => Cycle(_static);

    [Benchmark(OperationsPerInvoke = FramesPerCycle)]
    public void RecycledRows10000() => Cycle(_recycled);
}
