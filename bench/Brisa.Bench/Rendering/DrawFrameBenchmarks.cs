/*
 * Compares the cost of a frame drawn by the engine with the same picture drawn by direct raylib
 * calls. Setup opens one window that both sides draw into, picks random spots for sprites and
 * labels, and turns them into scene nodes for the engine, while the raw side reads the same arrays
 * on every frame. The two sides use different coordinate directions, so positions and rotations
 * are converted at the points where they meet; changing a size or spot on one side only would make
 * the pictures differ.
 */
using BenchmarkDotNet.Attributes;
using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Raylib.Window;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Engine.Window;
using Raylib_cs;
using EngineColor = Brisa.Engine.Maths.Color;
using EngineFont = Brisa.Engine.Rendering.Font;
using EngineVector2 = Brisa.Engine.Maths.Vector2;
using Rect = Brisa.Engine.Maths.Rect;

namespace Brisa.Bench.Rendering;

/// <summary>
/// One frame of 2,000 sprites and 200 text labels at 1280x720: through the engine (cameras, renderers, canvas,
/// texts) against raw raylib calls drawing the same quads and strings. Needs a display (run under xvfb-run).
/// </summary>
[ShortRunJob]
public class DrawFrameBenchmarks
{
    private const int Sprites = 2000, Labels = 200, Width = 1280, Height = 720, FontSize = 20;
    private RaylibWindow _window = null!;
    private Brisa.Engine.GameEngine _engine = null!;
    private RaylibBackend _backend = null!;
    private Brisa.Engine.Rendering.Texture2D _texture = null!;
    private Raylib_cs.Texture2D _rawTexture;
    private Raylib_cs.Font _rawFont;
    private (System.Numerics.Vector2 Position, float Rotation)[] _spriteSpots = [];
    private (System.Numerics.Vector2 Position, string Text)[] _labelSpots = [];

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        // The window has to be open before textures and fonts are loaded, because raylib needs its
        // graphics context for them.
        _window = RaylibWindow.Open(new WindowSettings("bench", Width, Height, TargetFrameRate: 0, Resizable: false));
        _texture = new Brisa.Engine.Rendering.Texture2D(32, 32) { Name = "ball" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the middle of the 32-pixel square, which lies between pixels 15
                // and 16. Pixel (1, 15) is about 14.5 away and gets the colour; (0, 15) is about
                // 15.5 away and stays clear.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f));
                _texture.SetPixel(x, y, d < 15 ? new EngineColor(1, 0.6f, 0.2f, 1) : EngineColor.Clear);
            }
        _texture.Apply();

        var random = new Random(7);
        _spriteSpots = [.. Enumerable.Range(0, Sprites).Select(_ => (new System.Numerics.Vector2(random.Next(Width), random.Next(Height)), (float)random.Next(360)))];
        _labelSpots = [.. Enumerable.Range(0, Labels).Select(i => (new System.Numerics.Vector2(random.Next(Width - 200), random.Next(Height - 30)), $"Label {i} 标签"))];

        _engine = new Brisa.Engine.GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        _engine.Time.TargetFrameRate = 0;
        _backend = new RaylibBackend(_window);
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);
        var camera = cameraNode.AddComponent<Camera>();
        // Half the screen height, with the camera at the screen's middle, makes one world unit one
        // pixel and puts world (0, 0) at the bottom left. The sprite's one pixel per unit relies
        // on this to come out 32 pixels wide.
        camera.OrthographicSize = Height / 2f;
        var sprite = Sprite.Create(_texture, new Rect(0, 0, 32, 32), new EngineVector2(0.5f, 0.5f), pixelsPerUnit: 1);
        foreach (var (p, rotation) in _spriteSpots)
        {
            var node = new SceneNode("s");
            node.Transform.Position = new Vector3(p.X, p.Y, 0);
            node.Transform.Rotate(new Vector3(0, 0, 1), rotation);
            node.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        var canvas = new SceneNode("Canvas", rectFrame: true);
        canvas.AddComponent<Canvas>();
        foreach (var (p, text) in _labelSpots)
        {
            var node = new SceneNode("label", canvas, rectFrame: true);
            var r = node.RectFrame!;
            r.AnchorMin = r.AnchorMax = r.Pivot = EngineVector2.Zero;
            r.SizeDelta = new EngineVector2(200, 30);
            // Label spots count down from the top, while this anchor and pivot count up from the
            // bottom left, so the 30-high box is placed by its lower edge: a spot at y = 100 gives
            // 720 - 100 - 30 = 590.
            r.AnchoredPosition = new EngineVector2(p.X, Height - p.Y - 30);
            var label = node.AddComponent<Text>();
            label.FontSize = FontSize;
            label.Content = text;
        }
        _engine.Backend = _backend;
        // Draws one frame before measuring, so that first-frame work stays out of the results.
        _engine.Step(0);

        _rawTexture = Raylib.LoadTexture(WritePng());
        string fontPath = SystemFontLocator.FindCjkFont() ?? throw new InvalidOperationException("the benchmark needs a CJK font");
        byte[] face = SfntFace.Extract(File.ReadAllBytes(fontPath), 0);
        // The raw font holds just the glyphs listed here, so a new character in the label text
        // must be added to this list as well.
        var codepoints = FontCodepoints.Ascii().Concat("标签".Select(c => (int)c)).ToArray();
        _rawFont = Raylib.LoadFontFromMemory(".ttf", face, FontSize, codepoints, codepoints.Length);
        _ = EngineFont.Default;
    }

    private string WritePng()
    {
        // The process id keeps benchmark processes running side by side from overwriting each
        // other's image.
        string path = Path.Combine(Path.GetTempPath(), $"brisa-bench-ball-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, _texture.EncodeToPng());
        return path;
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(49, 77, 121, 255));
        var source = new Rectangle(0, 0, 32, 32);
        // Sprite spots count up from the bottom, so y is flipped for raylib, and the flip reverses
        // the turning direction, hence the negated rotation. The origin (16, 16) puts the quad's
        // centre on the spot, matching the sprite's (0.5, 0.5) pivot.
        foreach (var (p, rotation) in _spriteSpots)
            Raylib.DrawTexturePro(_rawTexture, source, new Rectangle(p.X, Height - p.Y, 32, 32), new System.Numerics.Vector2(16, 16), -rotation, Raylib_cs.Color.White);
        foreach (var (p, text) in _labelSpots)
            Raylib.DrawTextEx(_rawFont, text, p, FontSize, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void GameEngine() => _engine.Step(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The raw texture and font are released while the window is still open, since unloading
        // them needs its graphics context.
        Raylib.UnloadTexture(_rawTexture);
        Raylib.UnloadFont(_rawFont);
        _engine.Dispose();
        _window.Dispose();
    }
}
