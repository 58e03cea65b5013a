using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Host.Screen;
using Brisa.Lua.Binding;
using DeviceSafearea;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Keeps a UI panel inside the screen's safe area: its anchors follow the safe rectangle the scripts' "GetSafeArea"
/// decides, again after every screen-size change of more than <see cref="DiffLen"/> pixels from the size last
/// adapted to, and the panel's safe band turns sideways in landscape. Sizes with a zero side are skipped.
/// </summary>
[LuaBinding]
[Authorable]
public class SafeAreaAdapter : Behaviour
{
    /// <summary>Name of the device table's bundle, before the bundle extension.</summary>
    public const string DeviceTableBundle = "config/devicesafeareaconfig";
    /// <summary>Name of the device table's asset inside its bundle.</summary>
    public const string DeviceTableAsset = "DeviceSafeareaConfig";

    private static SafeAreaState State => HostState.Current.SafeArea;

    /// <summary>Apply the safe area horizontally (off at start).</summary>
    public static bool ConformX { get => State.ConformX; set => State.ConformX = value; }
    /// <summary>Apply the safe area vertically (on at start).</summary>
    public static bool ConformY { get => State.ConformY; set => State.ConformY = value; }
    /// <summary>The loaded device table, or null; the scripts get it as the argument of "GetSafeArea".</summary>
    [LuaIgnore]
    public static DeviceSafeareaConfig? soDeviceSafearea { get => State.DeviceTable; set => State.DeviceTable = value; }
    /// <summary>Screen-size change in pixels on either axis above which the panel is adapted again (10 at start).</summary>
    public static int DiffLen { get => State.DiffLen; set => State.DiffLen = value; }
    /// <summary>Top inset in pixels the scripts decided.</summary>
    public static double up_zoom { get => State.UpZoom; set => State.UpZoom = value; }
    /// <summary>Bottom inset in pixels the scripts decided.</summary>
    public static double down_zoom { get => State.DownZoom; set => State.DownZoom = value; }
    /// <summary>Left inset in pixels the scripts decided.</summary>
    public static double left_zoom { get => State.LeftZoom; set => State.LeftZoom = value; }
    /// <summary>Right inset in pixels the scripts decided.</summary>
    public static double right_zoom { get => State.RightZoom; set => State.RightZoom = value; }
    /// <summary>Switch of the launcher's status-bar colour loop (off at start).</summary>
    public static bool isSetStatusBar { get => State.SetStatusBar; set => State.SetStatusBar = value; }
    /// <summary>Observed screen-size changes; the launcher's status-bar loop counts it back down.</summary>
    public static int ScreenSizeChange { get => State.ScreenSizeChanges; set => State.ScreenSizeChanges = value; }

    /// <summary>The panel to adapt, set in the scene; the node's own rectangle when unset.</summary>
    [Serialized] public RectFrame? adapterPanel;
    /// <summary>The rectangle transform adapted, fixed at creation.</summary>
    public RectFrame? Panel;
    /// <summary>The last safe rectangle applied (zero at start).</summary>
    public Rect LastSafeArea;
    /// <summary>The screen size seen last.</summary>
    public Vector2 lastScreenSize;
    /// <summary>True only while a size-change refresh runs.</summary>
    public bool isSizeChange;
    /// <summary>Kept for the scripts; the host does not read it.</summary>
    [Serialized] public double editor_up_zoom = 100;
    /// <summary>Kept for the scripts; the host does not read it.</summary>
    [Serialized] public double editor_down_zoom = 100;

    // The size last adapted to: small steps add up against it, so a slowly dragged window is adapted in the end.
    private Vector2 _adaptedSize;
    // The panel's vertical safe band of portrait, and the anchors the last turn gave: a later turn starts from the
    // band again instead of from anchors already turned.
    private (float Min, float Max) _portraitBand = (0, 1);
    private (Vector2 Min, Vector2 Max)? _turned;

    protected override void Awake()
    {
        var s = Engine.Screen;
        lastScreenSize = _adaptedSize = new Vector2(s.Width, s.Height);
        Panel = adapterPanel ?? Node.RectFrame;
        if (LoadDeviceTable() && Panel is not null) Refresh();
    }

    /// <summary>Recomputes and applies the safe area now, when the panel is present.</summary>
    public void RefreshImmediately()
    {
        if (Panel is not null) Refresh();
    }

    /// <summary>Screen width below height.</summary>
    public static bool isPortrait()
    {
        var s = Brisa.Engine.GameEngine.Current.Screen;
        return s.Width < s.Height;
    }

    /// <summary>The scripts decided on a side inset.</summary>
    public static bool isHookFace() => left_zoom > 0 || right_zoom > 0;

    /// <summary>Taller than 16:9 (integer arithmetic).</summary>
    public static bool IsOverAspect()
    {
        var s = Brisa.Engine.GameEngine.Current.Screen;
        return (long)s.Width * 16 < (long)s.Height * 9;
    }

    /// <summary>Called for a large size change in portrait; adapts the panel again.</summary>
    protected virtual void OnScreenSizeChange(int width, int height) => Refresh();

    protected override void Update()
    {
        var s = Engine.Screen;
        int w = s.Width, h = s.Height;
        if (w == (int)lastScreenSize.X && h == (int)lastScreenSize.Y) return;
        if (w <= 0 || h <= 0) return;
        bool large = Math.Abs(w - _adaptedSize.X) > DiffLen || Math.Abs(h - _adaptedSize.Y) > DiffLen;
        if (large)
        {
            _adaptedSize = new Vector2(w, h);
            if (w < h)
            {
                isSizeChange = true;
                try { OnScreenSizeChange(w, h); }
                finally { isSizeChange = false; }
                BrisaCallFunctions.Instance.OnScreenSizeChange();
                isSetStatusBar = true;
            }
            else
            {
                RefreshFromPortraitToLandscape(1, 1);
                HidePhoneStatusBar();
                isSetStatusBar = false;
            }
        }
        ScreenSizeChange++;
        lastScreenSize = new Vector2(w, h);
    }

    /// <summary>
    /// Turns the panel's portrait safe band sideways: the top inset becomes the left one (times <paramref name="leftScale"/>),
    /// the bottom inset the right one (times <paramref name="rightScale"/>), and the panel spans the full height.
    /// </summary>
    public void RefreshFromPortraitToLandscape(float leftScale, float rightScale)
    {
        AlignCanvas();
        if (!PanelPresent()) return;
        // Anchors a turn set stand for the band they came from; anything else on the panel is a portrait band.
        if (_turned is not { } t || t.Min != Panel!.AnchorMin || t.Max != Panel.AnchorMax)
            _portraitBand = (Panel!.AnchorMin.Y, Panel.AnchorMax.Y);
        var (min, max) = SafeAreaMath.TurnSideways(_portraitBand.Min, _portraitBand.Max, leftScale, rightScale);
        Panel.AnchorMin = min;
        Panel.AnchorMax = max;
        _turned = (min, max);
    }

    /// <summary>Sets the width-or-height match of the UI canvas's scaler for the screen's shape; logs when there is no UI canvas.</summary>
    public static void AlignCanvas()
    {
        var engine = Brisa.Engine.GameEngine.Current;
        var s = engine.Screen;
        if (s.Width <= 0 || s.Height <= 0) return;
        if (UICanvasLookup.FindScaler(engine) is not { } scaler)
        {
            Log.Error("SafeAreaAdapter: no screen-space UI canvas with a canvas scaler at " + string.Join(", ", UICanvasLookup.ScalerPlaces) + "; the canvas is not aligned");
            return;
        }
        scaler.MatchWidthOrHeight = SafeAreaMath.CanvasMatch(s.Width, s.Height);
    }

    private void Refresh()
    {
        if (!PanelPresent()) return;
        var rect = SafeAreaAdapterLuaApi.GetSafeArea(soDeviceSafearea);
        ApplySafeArea(rect);
        AlignCanvas();
    }

    private bool PanelPresent()
    {
        if (Panel is not null && !Panel.IsDestroyed) return true;
        Log.Error("Cannot apply safe area - no RectFrame found on " + Node.Name);
        return false;
    }

    /// <summary>
    /// Applies a safe rectangle: in portrait to the conformed axes; in landscape its horizontal band, the panel
    /// spanning the full height, as a turn from portrait gives.
    /// </summary>
    private void ApplySafeArea(Rect r)
    {
        var s = Engine.Screen;
        if (SafeAreaMath.Anchors(r, s.Width, s.Height, ConformX, ConformY) is not { } portrait) return;
        LastSafeArea = r;
        if (s.Width < s.Height)
        {
            Panel!.AnchorMin = portrait.Min;
            Panel.AnchorMax = portrait.Max;
            _portraitBand = (portrait.Min.Y, portrait.Max.Y);
            _turned = null;
            return;
        }
        var across = SafeAreaMath.Anchors(r, s.Width, s.Height, conformX: true, conformY: false)!.Value;
        _portraitBand = SafeAreaMath.BandOfLandscape(across.Min.X, across.Max.X);
        Panel!.AnchorMin = across.Min;
        Panel.AnchorMax = across.Max;
        _turned = across;
    }

    private static void HidePhoneStatusBar()
    {
        if (!Brisa.Engine.GameEngine.Current.Platform.IsMobile) return;
        try { CSBridge.cvHideStatusBar(); }
        catch (JavaException e) { Log.Exception(e); }
    }

    /// <summary>Loads the device table once per process; false when it should be there and cannot be read.</summary>
    private static bool LoadDeviceTable()
    {
        if (State.DeviceTable is not null) return true;
        var kind = Brisa.Engine.GameEngine.Current.Platform.Kind;
        if (kind is not (PlatformKind.Android or PlatformKind.IPhonePlayer)) return true;
        if (kind == PlatformKind.Android && SafeAreaAdapterUtil.isEmulator()) return true;
        string path = BrisaAssetBundleConfig.GetPath(DeviceTableBundle + BrisaAssetBundleConfig.assetBundleExt);
        var bundle = State.DeviceTableBundle ??= AssetBundle.LoadFromFile(path, 0, AssetBundleEncrypt.getOffset());
        if (bundle is null) return false;
        State.DeviceTable = bundle.LoadAsset<DeviceSafeareaConfig>(DeviceTableAsset);
        if (State.DeviceTable is null) Log.Error($"SafeAreaAdapter: the bundle {path} holds no \"{DeviceTableAsset}\"");
        return State.DeviceTable is not null;
    }
}
