using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Bench.Rendering;

/// <summary>
/// Layout and mesh rebuild of a canvas of 200 text labels in a grid, headless: nothing changed since the last
/// frame, against every label changed (which is what the work would be without dirty flags).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CanvasRebuildBenchmarks
{
    private const int Labels = 200;
    private Brisa.Engine.GameEngine _engine = null!;
    private UISystem _ui = null!;
    private readonly List<Text> _labels = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        _engine = new Brisa.Engine.GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = new SceneNode("Canvas", rectFrame: true);
        canvas.AddComponent<Canvas>();
        var grid = canvas.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(120, 30);
        for (int i = 0; i < Labels; i++)
        {
            var label = new SceneNode($"label {i}", canvas, rectFrame: true).AddComponent<Text>();
            label.FontSize = 20;
            label.Content = $"Label {i} 标签";
            _labels.Add(label);
        }
        _engine.Step(0);
        _ui = UISystem.For(_engine);
    }

    [Benchmark(Baseline = true)]
    public void EveryLabelChanged()
    {
        _frame++;
        foreach (var label in _labels) label.Color = (_frame & 1) == 0 ? Color.White : Color.Red;
        _ui.UpdateCanvases();
    }

    [Benchmark]
    public int Unchanged()
    {
        _ui.UpdateCanvases();
        return _ui.LastRebuildCount + _ui.LastLayoutCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
