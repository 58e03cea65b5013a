/*
 * Runs the process's raylib window and translates raylib's global state into the engine's window
 * interface. Open checks the display, claims the process-wide slot and creates the native window
 * before an instance exists; Dispose closes it and frees the slot. In between, a frame is
 * BeginFrame, drawing on the returned surface, then EndFrame, which also polls the events that the
 * next PollDevices reports.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Brisa.Engine.Raylib.Window;

using Brisa.Engine.Input;
using Brisa.Engine.Raylib.Rendering;
using Brisa.Engine.Rendering;
using Brisa.Engine.Window;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>
/// The desktop window on raylib. Only one may exist per process: raylib keeps a single global
/// window, and a second one brings the process down.
/// </summary>
public sealed class RaylibWindow : IGameWindow
{
    /// <summary>
    /// 1 from the moment Open claims the slot until Dispose or a failed creation gives it back,
    /// else 0. It changes only through Interlocked, so two threads cannot both claim it.
    /// </summary>
    private static int _openCount;

    private readonly RaylibDrawSurface _surface = new();
    private readonly RaylibResources _resources = new();
    private readonly StringBuilder _typed = new();
    private int _targetFrameRate;
    private bool _inFrame;
    private bool _disposed;

    /// <summary>
    /// Assigns the property rather than the field, so that raylib receives the limit too.
    /// </summary>
    private RaylibWindow(int targetFrameRate) => TargetFrameRate = targetFrameRate;

    /// <summary>Opens the window, or throws <see cref="NoDisplayException"/> without touching raylib.</summary>
    public static RaylibWindow Open(WindowSettings settings)
    {
        if (settings.Width <= 0 || settings.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(settings), $"window size must be positive, got {settings.Width}x{settings.Height}");
        var display = DisplayProbe.Probe();
        if (!display.Available)
            throw new NoDisplayException(display.Reason);
        // Claimed after the size and display checks, so that their exceptions leave the slot free
        // for a later call.
        if (Interlocked.CompareExchange(ref _openCount, 1, 0) != 0)
            throw new InvalidOperationException("a window is already open in this process");

        // The log level and the flags come before InitWindow because raylib applies them while it
        // creates the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (settings.Resizable)
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The first connection to a virtual X server can fail even though the display works: try again.
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        for (int attempt = 1; attempt < DisplayProbe.Attempts && !Raylib.IsWindowReady(); attempt++)
        {
            // The waits grow by 20 ms: with 5 attempts in all they are 20, 40, 60 and 80 ms, so
            // failure is reported after about 200 ms of waiting.
            Thread.Sleep(20 * attempt);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _openCount, 0);
            throw new InvalidOperationException("the window could not be created (no usable OpenGL?)");
        }
        // Escape belongs to the game, not to raylib's built-in "close" shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.IconPng is { } icon) SetIcon(icon);
        return new RaylibWindow(settings.TargetFrameRate);
    }

    /// <summary>Gives the window its icon; raylib copies the pixels, which it wants top row first.</summary>
    private static unsafe void SetIcon(byte[] png)
    {
        var (width, height, bottomUp) = PngCodec.Decode(png);
        int stride = width * 4;
        var topDown = new byte[bottomUp.Length];
        // Reverses the row order: with height 3, output row 0 comes from source row 2, row 1 from
        // row 1 and row 2 from row 0.
        for (int y = 0; y < height; y++) Buffer.BlockCopy(bottomUp, (height - 1 - y) * stride, topDown, y * stride, stride);
        fixed (byte* pixels = topDown)
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"window size must be positive, got {width}x{height}");
        Raylib.SetWindowSize(width, height);
    }
    public int MeasuredFrameRate => Raylib.GetFPS();
    public IGraphicsResources Resources => _resources;
    public IRenderDevice RenderDevice { get; } = new RaylibRenderDevice();

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            // The getter returns the value as it was set, even a negative one; raylib gets at
            // least 0, which means no limit.
            _targetFrameRate = value;
            Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    public DeviceSnapshot PollDevices()
    {
        float height = Height;
        // Flips y from raylib's top-down axis to the engine's upward one: in a window 600 high, y
        // = 0 becomes 600 and y = 450 becomes 150. Mouse and touches both go through it.
        Vector2 ToScreen(Vector2 p) => new(p.X, height - p.Y);

        var down = new List<Key>();
        var pressed = new List<Key>();
        var released = new List<Key>();
        foreach (var (key, k) in RaylibKeys.Map)
        {
            if (Raylib.IsKeyDown(k)) down.Add(key);
            if (Raylib.IsKeyPressed(k)) pressed.Add(key);
            if (Raylib.IsKeyReleased(k)) released.Add(key);
        }

        var touches = new TouchPoint[Raylib.GetTouchPointCount()];
        for (int i = 0; i < touches.Length; i++)
            touches[i] = new TouchPoint(Raylib.GetTouchPointId(i), ToScreen(Raylib.GetTouchPosition(i)));

        _typed.Clear();
        // GetCharPressed takes one code point off raylib's queue and returns 0 when it is empty,
        // so the loop drains all text typed since the last event poll.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Surrogates and out-of-range values are skipped because ConvertFromUtf32 throws on
            // them; a code point above U+FFFF is appended as two chars.
            if (Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        }

        return new DeviceSnapshot(
            ToScreen(Raylib.GetMousePosition()),
            Buttons(Raylib.IsMouseButtonDown),
            Buttons(Raylib.IsMouseButtonPressed),
            Buttons(Raylib.IsMouseButtonReleased),
            Raylib.GetMouseWheelMoveV(),
            touches, down, pressed, released,
            _typed.ToString());
    }

    /// <summary>
    /// Hands out the same surface object for every frame; it must be paired with EndFrame before
    /// the next call.
    /// </summary>
    public IDrawSurface BeginFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        _surface.Begin();
        return _surface;
    }

    public void EndFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("EndFrame without BeginFrame");
        _inFrame = false;
        _surface.End();
        // Swaps buffers, sleeps to the target frame rate and polls events.
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so that a second call does nothing. An unfinished frame is ended while the
        // window still exists, and the slot is released last, so that no new window can open
        // before this one is closed.
        _disposed = true;
        if (_inFrame) EndFrame();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _openCount, 0);
    }

    /// <summary>
    /// Asks one raylib state query about three buttons and joins the answers as flags: left and
    /// right held give Left | Right.
    /// </summary>
    private static PointerButtons Buttons(Func<MouseButton, CBool> query)
    {
        var result = PointerButtons.None;
        if (query(MouseButton.Left)) result |= PointerButtons.Left;
        if (query(MouseButton.Right)) result |= PointerButtons.Right;
        if (query(MouseButton.Middle)) result |= PointerButtons.Middle;
        return result;
    }
}
