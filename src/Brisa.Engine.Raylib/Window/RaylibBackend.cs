using EngineVector2 = Brisa.Engine.Maths.Vector2;

namespace Brisa.Engine.Raylib.Window;

using Brisa.Engine.Input;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Window;

/// <summary>
/// Runs the engine's frame loop on a desktop window: devices become injected input, the window
/// size becomes the screen size, and the render phase draws into the window's frame, which can
/// be read back until it is presented.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IScreenReadback
{
    private static readonly PointerButtons[] Buttons = [PointerButtons.Left, PointerButtons.Right, PointerButtons.Middle];

    private readonly IGameWindow _window;
    private readonly HashSet<int> _touchesDown = [];
    private readonly HashSet<int> _touchesSeen = [];

    public RaylibBackend(IGameWindow window) => _window = window;

    /// <summary>The window frames are drawn into.</summary>
    public IGameWindow Window => _window;

    /// <summary>The drawing surface of the frame being rendered, or null outside the render phase.</summary>
    public IDrawSurface? Surface { get; private set; }

    /// <summary>Called once the frame image is complete and before it is presented: the place to read it back.</summary>
    public event Action<IDrawSurface>? FrameImageReady;

    /// <summary>The last device state read.</summary>
    public DeviceSnapshot Devices { get; private set; } = DeviceSnapshot.Empty;

    public bool CloseRequested => _window.CloseRequested;

    public void PollInput(GameEngine engine)
    {
        engine.Screen.SetSize(Math.Max(1, _window.Width), Math.Max(1, _window.Height));
        var d = Devices = _window.PollDevices();
        var input = engine.Input;
        input.SetMousePosition(new EngineVector2(d.MousePosition.X, d.MousePosition.Y));
        for (int i = 0; i < Buttons.Length; i++)
        {
            if ((d.ButtonsPressed & Buttons[i]) != 0) input.PressMouseButton(i);
            if ((d.ButtonsReleased & Buttons[i]) != 0) input.ReleaseMouseButton(i);
        }
        if (d.Wheel.X != 0 || d.Wheel.Y != 0) input.Scroll(new EngineVector2(d.Wheel.X, d.Wheel.Y));
        foreach (var key in d.KeysPressed) input.PressKey(key);
        foreach (var key in d.KeysReleased) input.ReleaseKey(key);
        if (d.TypedText.Length > 0) input.TypeText(d.TypedText);
        InjectTouches(input, d.Touches);
    }

    private void InjectTouches(InputState input, IReadOnlyList<TouchPoint> touches)
    {
        _touchesSeen.Clear();
        foreach (var t in touches)
        {
            var p = new EngineVector2(t.Position.X, t.Position.Y);
            if (_touchesDown.Add(t.Id)) input.BeginTouch(t.Id, p);
            else input.MoveTouch(t.Id, p);
            _touchesSeen.Add(t.Id);
        }
        foreach (int id in _touchesDown)
            if (!_touchesSeen.Contains(id)) input.EndTouch(id);
        _touchesDown.IntersectWith(_touchesSeen);
    }

    public void BeginRender(GameEngine engine)
    {
        Surface = _window.BeginFrame();
        RenderSystem.For(engine).Device ??= _window.RenderDevice;
    }

    public void EndRender(GameEngine engine)
    {
        if (Surface is not { } surface) return;
        DrawGuiButtons(engine, surface);
        FrameImageReady?.Invoke(surface);
    }

    private static readonly Rgba ButtonFill = new(40, 40, 40, 220), ButtonEdge = new(200, 200, 200), ButtonText = new(240, 240, 240);

    /// <summary>The immediate-mode buttons asked for this frame, as plain boxes with their label.</summary>
    private void DrawGuiButtons(GameEngine engine, IDrawSurface surface)
    {
        var buttons = engine.Gui.Buttons;
        if (buttons.Count == 0) return;
        var font = _window.Resources.BuiltInFont;
        foreach (var b in buttons)
        {
            var rect = new DrawRect(b.Rect.X, b.Rect.Y, b.Rect.Width, b.Rect.Height);
            surface.FillRect(rect, ButtonFill);
            surface.OutlineRect(rect, 1, ButtonEdge);
            var size = surface.MeasureText(font, b.Label, 20);
            var topLeft = new System.Numerics.Vector2(rect.X + (rect.Width - size.X) / 2, rect.Top - (rect.Height - size.Y) / 2);
            surface.DrawText(font, b.Label, topLeft, 20, ButtonText);
        }
    }

    /// <summary>
    /// Reads a block of the frame being drawn through the window's render device, which turns screen
    /// space into raylib's top-down rows. Only from the start of rendering until the frame is
    /// presented: after that the back buffer holds nothing defined.
    /// </summary>
    public Color32[] ReadScreenBlock(int x, int y, int width, int height)
    {
        if (Surface is null)
            throw new InvalidOperationException("the screen can be read back only while a frame is drawn, from the start of rendering to the end of the frame");
        return _window.RenderDevice.ReadPixels(null, x, y, width, height);
    }

    public void EndFrame(GameEngine engine)
    {
        int target = Math.Max(0, engine.Time.TargetFrameRate);
        if (_window.TargetFrameRate != target) _window.TargetFrameRate = target;
        Surface = null;
        _window.EndFrame();
    }
}
