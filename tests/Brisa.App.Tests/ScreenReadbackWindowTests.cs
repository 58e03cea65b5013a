using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Raylib.Window;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Tasks;
using Brisa.Engine.Window;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Brisa.App.Tests;

/// <summary>The window back end the App runs on, reading back what raylib drew in a real window.</summary>
/// <remarks>In the window collection: a window opened in this process while an App's window opens can fail, and raylib then takes the test process down.</remarks>
[Collection(WindowRunCollection.Name)]
public class ScreenReadbackWindowTests
{
    private const int Width = 320, Height = 240;
    private static readonly Color32 Bottom = new(200, 30, 40, 255), Top = new(20, 60, 210, 255), Patch = new(30, 180, 70, 255);

    [WindowFact]
    public void The_window_back_end_reads_blocks_of_its_frame_in_screen_space_bottom_row_first()
    {
        using var window = RaylibWindow.Open(new WindowSettings("read-back", Width, Height, TargetFrameRate: 0, Resizable: false));
        var backend = new RaylibBackend(window);
        var root = Directory.CreateTempSubdirectory("brisa-readback-").FullName;
        using var engine = new GameEngine(new EngineOptions { DataPath = root, PersistentDataPath = root, TemporaryCachePath = root });
        var reads = new Dictionary<string, Color32[]>();
        Exception? pastTheTop = null;
        backend.FrameImageReady += _ =>
        {
            // Painted with raylib's own top-left coordinates, so that nothing here shares the conversion under test.
            Raylib.ClearBackground(Convert(Bottom));
            Fill(0, 0, Width, Height / 2, Top);
            Fill(Width / 5, 47, 3, 3, Patch);   // rows 190-192 from the bottom: where the status-bar sample looks
        };
        Exception? failure = null;
        new SceneNode(engine, "reader").AddComponent<EndOfFrameReader>().Read = () => failure = Record.Exception(() =>
        {
            var readback = Assert.IsAssignableFrom<IScreenReadback>(engine.Backend);
            reads["bottom-left"] = readback.ReadScreenBlock(0, 0, 2, 2);
            reads["top-right"] = readback.ReadScreenBlock(Width - 2, Height - 2, 2, 2);
            reads["across the middle"] = readback.ReadScreenBlock(10, Height / 2 - 1, 1, 2);
            reads["status bar"] = readback.ReadScreenBlock(Width / 5, Height - 50, 3, 3);
            pastTheTop = Record.Exception(() => readback.ReadScreenBlock(0, Height - 1, 1, 2));
        });

        Assert.Equal(1, engine.Run(backend, 1));
        Assert.Null(failure);

        Assert.Equal((Width, Height), (engine.Screen.Width, engine.Screen.Height));
        Assert.Equal(Enumerable.Repeat(Bottom, 4), reads["bottom-left"]);
        Assert.Equal(Enumerable.Repeat(Top, 4), reads["top-right"]);
        Assert.Equal([Bottom, Top], reads["across the middle"]);
        Assert.Equal(Enumerable.Repeat(Patch, 9), reads["status bar"]);
        Assert.IsType<ArgumentOutOfRangeException>(pastTheTop);
        // Outside a frame the back buffer is undefined: refused.
        Assert.Throws<InvalidOperationException>(() => backend.ReadScreenBlock(0, 0, 1, 1));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Calls <see cref="Read"/> at the end of its first frame, where the status-bar loop samples.</summary>
    private sealed class EndOfFrameReader : Behaviour
    {
        public Action? Read;

        protected override void Start() => StartTask(AtEndOfFrame());

        private System.Collections.IEnumerator AtEndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Read?.Invoke();
        }
    }

    private static void Fill(int x, int top, int width, int height, Color32 colour)
    {
        Raylib.BeginScissorMode(x, top, width, height);
        Raylib.ClearBackground(Convert(colour));
        Raylib.EndScissorMode();
    }

    private static Raylib_cs.Color Convert(Color32 c) => new(c.R, c.G, c.B, c.A);
}
