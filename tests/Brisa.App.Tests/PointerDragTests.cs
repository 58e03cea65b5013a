using Brisa.Engine;
using Brisa.Engine.Maths;

namespace Brisa.App.Tests;

/// <summary>The App's scripted drags on a headless engine: the pointer is where the drag says in each frame, and the device is ignored meanwhile.</summary>
public class PointerDragTests
{
    [Fact]
    public void A_drag_presses_moves_evenly_and_releases_the_frame_after_its_last()
    {
        var root = Directory.CreateTempSubdirectory("brisa-drag-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataPath = root, PersistentDataPath = root, TemporaryCachePath = root });
            var drag = PointerDrag.Parse("100,300:100,100@3-7");
            PointerDrags.Install(engine, [drag]);
            var seen = new List<string>();
            for (int frame = 1; frame <= 10; frame++)
            {
                // What a window would report each frame: the real mouse elsewhere.
                engine.Input.SetMousePosition(new Vector2(900, 900));
                engine.Step(1 / 30.0);
                var input = engine.Input;
                seen.Add($"{input.MousePosition.X},{input.MousePosition.Y} {(input.GetMouseButtonDown(0) ? "down" : input.GetMouseButtonUp(0) ? "up" : input.GetMouseButton(0) ? "held" : "-")}");
            }
            Assert.Equal(["900,900 -", "900,900 -", "100,300 down", "100,250 held", "100,200 held", "100,150 held", "100,100 held", "100,100 up", "900,900 -", "900,900 -"], seen);
        }
        finally { Directory.Delete(root, true); }
    }
}
