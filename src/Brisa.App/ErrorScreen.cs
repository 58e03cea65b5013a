using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.App;

/// <summary>
/// The developer error screen of development runs: the latest script error (its Lua message, the file and line,
/// the traceback) on an overlay canvas drawn over the game; hidden again once the game boots successfully.
/// </summary>
public sealed class ErrorScreen : IDisposable
{
    public const string NodeName = "Developer Error Screen";
    /// <summary>Above every canvas a game is likely to build.</summary>
    public const int SortingOrder = 30000;
    public static readonly Color Backdrop = new Color32(72, 12, 20, 255);
    public static readonly Color MessageColor = new Color32(255, 240, 235, 255), WhereColor = new Color32(255, 210, 90, 255), TraceColor = new Color32(225, 190, 190, 255);

    private readonly SceneNode _root;
    private readonly Text _message, _where, _traceback;
    private readonly Action<LogEntry> _onEntry;

    public ErrorScreen(GameEngine engine)
    {
        _root = new SceneNode(engine, NodeName, rectFrame: true);
        engine.DontDestroyOnLoad(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var backdrop = FullScreen("Backdrop", _root).AddComponent<Image>();
        backdrop.Color = Backdrop;
        var heading = Line(backdrop.Node, "Heading", 12, 30, 20, WhereColor);
        heading.Content = "Script error — fix the file, then press F5 or R";
        _where = Line(backdrop.Node, "Where", 46, 28, 18, WhereColor);
        _message = Line(backdrop.Node, "Message", 80, 110, 18, MessageColor);
        _traceback = Line(backdrop.Node, "Traceback", 196, -1, 14, TraceColor);
        _root.SetActive(false);

        _onEntry = entry =>
        {
            if (entry.Level is LogLevel.Error or LogLevel.Exception && ScriptError.Read(entry.Message) is { } error) Show(error);
        };
        Log.Subscribe(_onEntry);
        veskLaunch.Booted += Hide;
    }

    /// <summary>Whether an error is on the screen.</summary>
    public bool Showing => _root.ActiveSelf;

    public void Show(ScriptError error)
    {
        _message.Content = error.Message;
        _where.Content = error.Where is { } where ? "at " + where : "";
        _traceback.Content = error.Traceback;
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);

    public void Dispose()
    {
        Log.Unsubscribe(_onEntry);
        veskLaunch.Booted -= Hide;
    }

    private static SceneNode FullScreen(string name, SceneNode parent)
    {
        var node = new SceneNode(name, parent, rectFrame: true);
        var r = node.RectFrame!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = r.OffsetMax = Vector2.Zero;
        return node;
    }

    private const float Margin = 16;

    /// <summary>A wrapped text <paramref name="top"/> pixels from the top, <paramref name="height"/> high (-1: down to the bottom).</summary>
    private static Text Line(SceneNode parent, string name, float top, float height, int size, Color color)
    {
        var node = new SceneNode(name, parent, rectFrame: true);
        var r = node.RectFrame!;
        r.AnchorMin = height < 0 ? Vector2.Zero : new Vector2(0, 1);
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0, 1);
        r.OffsetMin = new Vector2(Margin, height < 0 ? Margin : -top - height);
        r.OffsetMax = new Vector2(-Margin, -top);
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        text.RaycastTarget = false;
        return text;
    }
}
