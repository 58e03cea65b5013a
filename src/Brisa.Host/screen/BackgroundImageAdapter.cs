using System.Collections;
using System.Text.Json;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Screen;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Fits a background image authored at 1080 × 1920 to the screen by its <see cref="adaptationType"/>: scales it,
/// stretches it, or lengthens it by the insets. Adapts again when the canvas changes, and a frame after a
/// screen-size change of more than <see cref="SafeAreaAdapter.DiffLen"/> pixels. Every rule starts from the image's
/// authored size and place, so adapting again never adds up; z scales stay 1.
/// </summary>
[LuaBinding]
[Authorable]
public class BackgroundImageAdapter : Behaviour
{
    /// <summary>Which rule fits the image.</summary>
    [Serialized] public AdaptationType adaptationType = AdaptationType.FullScreen;

    private SceneNode? _canvasRoot;
    private RectFrame? _canvasRootRectFrame;
    private Rect _canvasRootRect;
    private float sourceHeight, sourceWidth;
    private Vector2 lastScreenSize;
    private Rect lastCanvasSize;
    // The authored place, size and scale, restored before every rule; the rule applied last.
    private Vector2 _sourcePosition, _sourceSizeDelta;
    private Vector3 _sourceScale = Vector3.One;
    private AdaptationType? _applied;
    private bool _missingCanvasLogged, _insetsLogged;

    protected override void Awake() => Adapt();

    /// <summary>Adapts again on the next frame.</summary>
    protected virtual void OnScreenSizeChange(int Width, int Height) => StartTask(AdaptNextFrame());

    private IEnumerator AdaptNextFrame()
    {
        yield return null;
        Adapt();
    }

    protected override void Update()
    {
        var s = Engine.Screen;
        if (s.Width <= 0 || s.Height <= 0 || Node.RectFrame is null) return;
        // Never adapted to a real size yet: do it now.
        if (lastScreenSize.X == 0 || lastScreenSize.Y == 0)
        {
            Adapt();
            return;
        }
        // A type set after creation (a script adding the component) applies at once, as does a changed canvas.
        if (_applied != adaptationType || (CanvasRoot() is { } canvas && canvas.Rect != lastCanvasSize))
        {
            Adapt();
            return;
        }
        if (Math.Abs(s.Width - lastScreenSize.X) > SafeAreaAdapter.DiffLen || Math.Abs(s.Height - lastScreenSize.Y) > SafeAreaAdapter.DiffLen)
        {
            lastScreenSize = new Vector2(s.Width, s.Height);
            OnScreenSizeChange(s.Width, s.Height);
        }
    }

    /// <summary>The canvas root, found again when it went (a scene change) or has no rectangle.</summary>
    private RectFrame? CanvasRoot()
    {
        if (_canvasRootRectFrame is { IsDestroyed: false } && _canvasRoot is { IsDestroyed: false }) return _canvasRootRectFrame;
        _canvasRootRectFrame = UICanvasLookup.FindRoot(Engine);
        _canvasRoot = _canvasRootRectFrame?.Node;
        return _canvasRootRectFrame;
    }

    private void Adapt()
    {
        var s = Engine.Screen;
        if (s.Width <= 0 || s.Height <= 0) return;
        lastScreenSize = new Vector2(s.Width, s.Height);
        _applied = adaptationType;
        var rect = Node.RectFrame;
        if (sourceHeight == 0 || sourceWidth == 0)
        {
            if (rect is null)
            {
                Log.Error("Wake: RectFrame is null!！");
                return;
            }
            (sourceWidth, sourceHeight) = (rect.Rect.Width, rect.Rect.Height);
            (_sourcePosition, _sourceSizeDelta, _sourceScale) = (rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale);
        }
        if (CanvasRoot() is not { } canvas)
        {
            if (!_missingCanvasLogged) Log.Warning("BackgroundImageAdapter: no UI canvas at " + string.Join(", ", UICanvasLookup.RootPlaces) + " for " + Node.Name);
            _missingCanvasLogged = true;
            return;
        }
        _canvasRootRect = lastCanvasSize = canvas.Rect;
        if (rect is not null) Restore(rect);
        Apply(s.Width, s.Height, _canvasRootRect.Size);
    }

    private void Apply(int width, int height, Vector2 canvas)
    {
        bool portrait = width < height;
        float w = canvas.X, h = canvas.Y;
        switch (adaptationType)
        {
            case AdaptationType.Top:
                Lengthen(RectAxis.Vertical, sourceHeight, SafeAreaAdapter.up_zoom, "AdjustBackgroundImageTop: RectFrame is null!！");
                break;
            case AdaptationType.Bottom:
                Lengthen(RectAxis.Vertical, sourceHeight, SafeAreaAdapter.down_zoom, "AdjustBackgroundImageBottom: RectFrame is null!！");
                break;
            case AdaptationType.Left when portrait:
                Widen(left: true, w);
                break;
            case AdaptationType.Left:
                Lengthen(RectAxis.Horizontal, sourceWidth, SafeAreaAdapter.up_zoom, "AdjustBackgroundImageLeftLandscape: RectFrame is null!！");
                break;
            case AdaptationType.Right when portrait:
                Widen(left: false, w);
                break;
            case AdaptationType.Right:
                Lengthen(RectAxis.Horizontal, sourceWidth, SafeAreaAdapter.down_zoom, "AdjustBackgroundImageRightLandscape: RectFrame is null!！");
                break;
            case AdaptationType.VerticalStretch:
                Scale(1, portrait ? h / 1920f : h / 1080f + 0.1f);
                break;
            case AdaptationType.HorizontalStreth:
                Scale(portrait ? w / 1080f : w / 1920f + 0.1f, 1);
                break;
            case AdaptationType.WidthAdapter:
                float k = portrait ? w / 1080f : w / 1920f;
                Scale(k, k);
                break;
            default:
                var full = portrait
                    ? BackgroundRules.PortraitFullScreen(width, height, canvas, SafeAreaAdapter.up_zoom, SafeAreaAdapter.down_zoom, SafeAreaAdapter.isHookFace())
                    : BackgroundRules.LandscapeFullScreen(width, height, canvas, SafeAreaAdapter.up_zoom, SafeAreaAdapter.down_zoom, SafeAreaAdapter.isHookFace());
                if (full is { } f) Scale(f, f);
                break;
        }
    }

    private void Scale(float x, float y) => Node.Transform.LocalScale = new Vector3(x, y, 1);

    /// <summary>The authored length on one axis plus an inset × 1.5 (screen pixels onto canvas units, as the art expects).</summary>
    private void Lengthen(RectAxis axis, float source, double inset, string missing)
    {
        if (Node.RectFrame is not { } rect)
        {
            Log.Error(missing);
            return;
        }
        rect.SetSizeWithCurrentAnchors(axis, (float)(source + inset * 1.5));
    }

    private void Restore(RectFrame rect)
    {
        rect.AnchoredPosition = _sourcePosition;
        rect.SizeDelta = _sourceSizeDelta;
        rect.LocalScale = _sourceScale;
    }

    /// <summary>Widens the image towards one side by the device's inset there, the opposite edge staying in place.</summary>
    private void Widen(bool left, float canvasWidth)
    {
        if (Node.RectFrame is not { } rect || SideInset(left) is not { } inset || inset == 0) return;
        float b = BackgroundRules.SideWidening(canvasWidth, inset);
        float shift = left ? -(1 - rect.Pivot.X) * b : rect.Pivot.X * b;
        rect.AnchoredPosition = _sourcePosition + new Vector2(shift, 0);
        rect.SizeDelta = _sourceSizeDelta + new Vector2(b, 0);
    }

    /// <summary>
    /// The device's inset on one side from its safe-area description; 0 when "left" or "right" is null or both are 0;
    /// null (logged once) when the description cannot be had or read, which leaves the image as it is.
    /// </summary>
    private int? SideInset(bool left)
    {
        string json;
        try
        {
            json = CSBridge.getDeviceSafeAreaInfo();
        }
        catch (JavaException e)
        {
            return InsetsUnknown("the safe-area description cannot be had: " + e.Message);
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("left", out var l) || !root.TryGetProperty("right", out var r))
                return InsetsUnknown("the safe-area description has no \"left\" and \"right\": " + json);
            if (l.ValueKind == JsonValueKind.Null || r.ValueKind == JsonValueKind.Null) return 0;
            if (l.ValueKind != JsonValueKind.Number || r.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int leftInset) || !r.TryGetInt32(out int rightInset))
                return InsetsUnknown("the safe-area description's \"left\" or \"right\" is not an integer: " + json);
            return left ? leftInset : rightInset;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return InsetsUnknown("the safe-area description is not valid JSON: " + json);
        }
    }

    private int? InsetsUnknown(string why)
    {
        if (!_insetsLogged) Log.Error($"BackgroundImageAdapter on {Node.Name}: {why}; the image keeps its size");
        _insetsLogged = true;
        return null;
    }
}
