using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Lua;
using DULua;
using static Brisa.Bench.UI.FlingScene;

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
    public const int Rows = 1_000;
    private GameEngine _csharp = null!, _lua = null!;
    private LuaEnv _env = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _csharp = Build(static (view, _) => RecycledRows(view).InitListView(Rows, FillRow));
        _env = new LuaEnv();
        var env = _env;
        _lua = Build((view, _) =>
        {
            RecycledRows(view);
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
