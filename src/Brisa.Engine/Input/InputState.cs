using System.Text;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Input;

/// <summary>
/// Keyboard, mouse and touch state for the current frame. The back end (or a test) injects events at any
/// time between frames; they take effect when the frame begins. Screen space has its origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _pendingKeyDown = new bool[KeyCount];
    private readonly bool[] _pendingKeyUp = new bool[KeyCount];

    private readonly bool[] _buttonsHeld = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly bool[] _pendingButtonDown = new bool[ButtonCount];
    private readonly bool[] _pendingButtonUp = new bool[ButtonCount];

    private Vector2 _pendingMouse;
    private Vector2 _pendingWheel;
    private readonly StringBuilder _pendingText = new();

    private readonly List<TouchTrack> _tracks = [];
    private readonly List<Touch> _touches = [];

    private sealed class TouchTrack
    {
        public int Id;
        public Vector2 Position, LastPosition;
        public bool Began, Ended, Canceled, Reported;
    }

    /// <summary>Mouse position in screen space.</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 MouseScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";
    /// <summary>When off, only the first touch counts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool GetKey(Key key) => _keysHeld[(int)key];
    public bool GetKeyDown(Key key) => _keysDown[(int)key];
    public bool GetKeyUp(Key key) => _keysUp[(int)key];
    public bool AnyKey => Array.IndexOf(_keysHeld, true) >= 0 || Array.IndexOf(_buttonsHeld, true) >= 0;

    /// <summary>Button 0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => _buttonsHeld[CheckButton(button)];
    public bool GetMouseButtonDown(int button) => _buttonsDown[CheckButton(button)];
    public bool GetMouseButtonUp(int button) => _buttonsUp[CheckButton(button)];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    // Injection (back end or tests).

    /// <summary>While set, the mouse is at this point every frame whatever the device reports (a scripted pointer).</summary>
    public Vector2? ScriptedMousePosition { get; set; }

    public void PressKey(Key key) { _pendingKeyDown[(int)key] = true; }
    public void ReleaseKey(Key key) { _pendingKeyUp[(int)key] = true; }
    public void SetMousePosition(Vector2 screen) => _pendingMouse = screen;
    public void PressMouseButton(int button) => _pendingButtonDown[CheckButton(button)] = true;
    public void ReleaseMouseButton(int button) => _pendingButtonUp[CheckButton(button)] = true;
    public void Scroll(Vector2 delta) => _pendingWheel += delta;
    public void TypeText(string text) => _pendingText.Append(text);

    /// <summary>Moves the mouse to <paramref name="screen"/> and presses and releases button 0 in the same frame.</summary>
    public void Click(Vector2 screen)
    {
        SetMousePosition(screen);
        PressMouseButton(0);
        ReleaseMouseButton(0);
    }

    public void BeginTouch(int id, Vector2 screen)
    {
        if (FindTrack(id) is not null) throw new InvalidOperationException($"touch {id} has already begun");
        _tracks.Add(new TouchTrack { Id = id, Position = screen, LastPosition = screen, Began = true });
    }

    public void MoveTouch(int id, Vector2 screen) => RequireTrack(id).Position = screen;
    public void EndTouch(int id) => RequireTrack(id).Ended = true;
    public void CancelTouch(int id) => RequireTrack(id).Canceled = true;

    private TouchTrack? FindTrack(int id)
    {
        foreach (var t in _tracks) if (t.Id == id && !t.Ended && !t.Canceled) return t;
        return null;
    }

    private TouchTrack RequireTrack(int id) => FindTrack(id) ?? throw new InvalidOperationException($"touch {id} is not down");

    private static int CheckButton(int button) =>
        button is >= 0 and < ButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0, 1 and 2");

    /// <summary>Turns the events injected since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Promote(_keysHeld, _keysDown, _keysUp, _pendingKeyDown, _pendingKeyUp);
        Promote(_buttonsHeld, _buttonsDown, _buttonsUp, _pendingButtonDown, _pendingButtonUp);
        MousePosition = ScriptedMousePosition ?? _pendingMouse;
        MouseScrollDelta = _pendingWheel;
        _pendingWheel = default;
        InputString = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();
        BuildTouches();
    }

    private static void Promote(bool[] held, bool[] down, bool[] up, bool[] pendingDown, bool[] pendingUp)
    {
        for (int i = 0; i < held.Length; i++)
        {
            down[i] = pendingDown[i] && !held[i];
            up[i] = pendingUp[i] && (held[i] || pendingDown[i]);
            if (pendingDown[i]) held[i] = true;
            if (pendingUp[i]) held[i] = false;
            pendingDown[i] = false;
            pendingUp[i] = false;
        }
    }

    private static readonly Predicate<TouchTrack> RemoveReported = t => t.Reported;

    private void BuildTouches()
    {
        // Touches that ended last frame leave now.
        _tracks.RemoveAll(RemoveReported);
        _touches.Clear();
        foreach (var t in _tracks)
        {
            if (!MultiTouchEnabled && _touches.Count == 1) break;
            var phase = t.Canceled ? TouchPhase.Canceled
                : t.Ended ? TouchPhase.Ended
                : t.Began ? TouchPhase.Began
                : t.Position != t.LastPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(t.Id, t.Position, t.Position - t.LastPosition, phase));
        }
        foreach (var t in _tracks)
        {
            t.Began = false;
            t.LastPosition = t.Position;
            t.Reported = t.Ended || t.Canceled;
        }
    }
}
