using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using static Brisa.Bench.UI.FlingScene;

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
    public const int Rows = 10_000, StaticRows = 12;
    private GameEngine _static = null!, _recycled = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _static = Build(static (_, content) =>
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
        _recycled = Build(static (view, _) => RecycledRows(view).InitListView(Rows, FillRow));
        // Warm the pools and every first-use path with whole cycles.
        for (int i = 0; i < 3; i++) { Cycle(_static); Cycle(_recycled); }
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
