using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;
using Brisa.Lua;
using DULua;

namespace Brisa.Bench.UI;

/// <summary>
/// Frames of a fling through a recycled list of 1,000 rows of four heights: filled by Lua through
/// <see cref="DULuaListView"/> (its callback sets each row's height and colour through the bindings), against the
/// kit filled by a C# provider doing the same work. Both are dragged by the same pointer sequence as the recycled
/// list fling (press, 12 fast moves, release, 60 frames of glide, then back), headless; one operation is one frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LuaListFlingBenchmark
{
    public const int Rows = 1_000, DragFrames = 12, GlideFrames = 60;
    public const int FramesPerCycle = 2 * (1 + DragFrames + 1 + GlideFrames);
    private static readonly Rect View = new(100, 50, 400, 500);
    private GameEngine _csharp = null!, _lua = null!;
    private LuaEnv _env = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _csharp = Scene(static (view, kit) => kit.InitListView(Rows, static (k, i) =>
        {
            var item = k.NewItem("Row")!;
            item.RectFrame.SizeDelta = new Vector2(View.Width, Height(i));
            item.Node.GetComponent<Image>()!.Color = Colour(i);
            return item;
        }));
        _env = new LuaEnv();
        var env = _env;
        _lua = Scene((view, kit) =>
        {
            var adapter = view.AddComponent<DULuaListView>();
            env.Globals.Set("view", adapter);
            env.Globals.Set("ImageType", typeof(Image));
            env.Globals.Set("width", View.Width);
            env.DoString("""
                local V2, Color = CS.Brisa.Engine.Maths.Vector2, CS.Brisa.Engine.Maths.Color
                local even, odd = Color(0.3, 0.4, 0.6, 1), Color(0.4, 0.5, 0.7, 1)
                local images = {}
                view.onLuaGetItemByIndex = function(i, item, init)
                  local image = images[item]
                  if not image then
                    image = item.Node:GetComponent(ImageType)
                    images[item] = image
                  end
                  item.SizeDelta = V2(width, 70 + i % 4 * 25)
                  image.Color = i % 2 == 0 and even or odd
                end
                view:InitListView(1000)
                """);
        });
        // Warm the pools, the bindings and every first-use path with whole cycles.
        for (int i = 0; i < 3; i++) { Cycle(_csharp); Cycle(_lua); }
    }

    private static float Height(int i) => 70 + i % 4 * 25;
    private static Color Colour(int i) => i % 2 == 0 ? new Color(0.3f, 0.4f, 0.6f) : new Color(0.4f, 0.5f, 0.7f);

    private static GameEngine Scene(Action<SceneNode, RecycledListView> init)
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
        scroll.Content = new SceneNode(engine, "Content", view, rectFrame: true).RectFrame!;
        var prototype = new SceneNode("Row", view, rectFrame: true);
        prototype.AddComponent<Image>();
        prototype.RectFrame!.SizeDelta = new Vector2(View.Width, 80);
        prototype.SetActive(false);
        var kit = view.AddComponent<RecycledListView>();
        kit.Templates.Add(new RecycledItemTemplate("Row", prototype));
        kit.ItemSpacing = 6;
        init(view, kit);
        engine.Step(1.0 / 60);
        return engine;
    }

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
        _csharp.Dispose();
        _lua.Dispose();
        _env.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerCycle)]
    public void CSharpProvider() => Cycle(_csharp);

    [Benchmark(OperationsPerInvoke = FramesPerCycle)]
    public void LuaThroughDULuaListView() => Cycle(_lua);
}
