/*
 * Keeps the lists of canvases, graphics and layout groups of one engine and works through them at
 * fixed points of the frame. The constructor hooks layout, mesh rebuild and overlay drawing into
 * the frame, and camera drawing into the render system. Drawing and raycasting share one path:
 * DrawingCanvases picks and sorts the canvases, and Walk visits their graphics with alpha, clip
 * and depth, so what is drawn last is also hit first. The visitors take their other inputs from
 * fields, which must be set before Walk and are not meant for nested use.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>
/// The canvases of one engine: it fits root canvases to the screen, runs layout groups and graphic rebuilds where
/// something changed, draws overlay canvases after the cameras and camera or world canvases inside their camera's
/// pass, and answers which graphics lie under a screen point.
/// </summary>
public sealed class UISystem
{
    /// <summary>
    /// Weak keys tie a system's life to its engine: the table does not keep an engine alive, even
    /// though the system refers back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, UISystem> Systems = [];

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<ILayoutGroup> _layouts = [];
    private readonly List<RenderVertex> _vertices = [];
    private readonly List<int> _indices = [];
    // Reused every frame so that a steady frame allocates nothing: pass snapshots, the drawing order, and the
    // state of the visitors (kept in fields so their delegates are made once).
    private readonly List<ILayoutGroup> _layoutPass = [];
    private readonly List<Graphic> _graphicPass = [];
    private readonly List<Canvas> _drawing = [], _overlays = [];
    private readonly GraphicVisitor _raycastVisitor, _drawVisitor;
    private Vector2 _rayScreen;
    private Camera? _rayCamera, _drawCamera;
    private Canvas? _rayCanvas;
    private List<RaycastResult>? _rayHits;
    private IRenderDevice? _drawDevice;
    private Matrix4x4 _drawToClip;

    private UISystem(GameEngine engine)
    {
        _engine = engine;
        _raycastVisitor = RaycastVisit;
        _drawVisitor = DrawVisit;
        engine.Hooks.Register(FrameHook.LayoutRebuild, _ => UpdateLayout());
        engine.Hooks.Register(FrameHook.MeshRebuild, _ => RebuildGraphics());
        engine.Hooks.Register(FrameHook.OverlayRender, _ => DrawOverlays());
        RenderSystem.For(engine).CameraGeometryDrawn += DrawCameraCanvases;
    }

    public static UISystem For(GameEngine engine) => Systems.GetValue(engine, e => new UISystem(e));

    /// <summary>Graphics whose mesh or material was rebuilt in the last rebuild pass.</summary>
    public int LastRebuildCount { get; private set; }

    /// <summary>Layout groups that placed their children in the last layout pass.</summary>
    public int LastLayoutCount { get; private set; }

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(Graphic g) => _graphics.Add(g);
    internal void Remove(Graphic g) => _graphics.Remove(g);
    internal void Add(ILayoutGroup l) => _layouts.Add(l);
    internal void Remove(ILayoutGroup l) => _layouts.Remove(l);

    /// <summary>Layout, then meshes, now.</summary>
    public void UpdateCanvases()
    {
        // Layout goes first because it can change the rectangles that meshes are built from.
        UpdateLayout();
        RebuildGraphics();
    }

    private void UpdateLayout()
    {
        foreach (var canvas in _canvases)
            if (canvas.IsRootCanvas) FitRootCanvas(canvas);
        int applied = 0;
        // The pass runs over a copy, since adding or removing a group during enumeration of
        // _layouts itself would throw. A group added meanwhile waits for the next pass.
        _layoutPass.Clear();
        _layoutPass.AddRange(_layouts);
        foreach (var layout in _layoutPass)
        {
            // Caught per group, so one that throws is logged, not counted, and does not stop the
            // rest.
            try { if (Apply(layout, false)) applied++; }
            catch (Exception e) { Log.Exception(e); }
        }
        LastLayoutCount = applied;
    }

    private static bool Apply(ILayoutGroup layout, bool force)
    {
        // The active test applies only to groups that are behaviours; another implementation of
        // the interface is run regardless.
        if (layout is Behaviour { IsActiveAndEnabled: false }) return false;
        return layout.ApplyLayout(force);
    }

    /// <summary>Places every layout group in a subtree now, parents before children.</summary>
    internal void ForceLayout(SceneNode root)
    {
        // Roots get their screen size first, so forced layout does not work from a stale one.
        foreach (var canvas in _canvases)
            if (canvas.IsRootCanvas) FitRootCanvas(canvas);
        foreach (var layout in root.GetComponentsInChildren<ILayoutGroup>())
            Apply(layout, true);
    }

    private void FitRootCanvas(Canvas canvas)
    {
        var rect = canvas.Node.RectFrame!;
        var screen = new Vector2(_engine.Screen.Width, _engine.Screen.Height);
        var mode = canvas.RenderMode;
        // Stays null for a camera canvas when no camera is found; it is then placed like an
        // overlay, and DrawOverlays picks it up by the same test.
        var camera = mode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera ?? Camera.MainOf(_engine) : null;
        // World canvases keep the size and placement they were given.
        if (mode == RenderMode.WorldSpace) return;
        if (camera is not null) screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        var scaler = canvas.Node.GetComponent<CanvasScaler>();
        float scale = scaler is { IsActiveAndEnabled: true } ? scaler.ScaleFor(screen) : canvas.ScaleFactor;
        // Written as a negated test so that NaN also falls back to 1, along with zero and negative
        // scales; the division below depends on it.
        if (!(scale > 0)) scale = 1f;
        canvas.ScaleFactor = scale;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        // Size and scale cancel out: a 1920 x 1080 screen at scale 2 gives a 960 x 540 rectangle,
        // which LocalScale brings back to full size.
        rect.SizeDelta = screen / scale;
        if (camera is null)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(scale, scale, 1);
            // With the pivot in the middle, this puts the bottom left corner at the origin, so one
            // world unit is one pixel, as UIGeometry assumes without a camera.
            rect.LocalPosition = new Vector3(screen.X / 2, screen.Y / 2, 0);
        }
        else
        {
            // The view is twice OrthographicSize high. For size 5, 1000 pixels and scale 2, a
            // canvas unit is 10 / 1000 * 2 = 0.02, and the 500 units of canvas height span all 10
            // world units.
            float unit = 2f * camera.OrthographicSize / screen.Y * scale;
            rect.LocalRotation = camera.Transform.Rotation;
            rect.LocalScale = new Vector3(unit, unit, 1);
            rect.LocalPosition = camera.Transform.Position + camera.Transform.Forward * canvas.PlaneDistance;
        }
    }

    private void RebuildGraphics()
    {
        int rebuilt = 0;
        _graphicPass.Clear();
        // Copied for the same reason as the layout pass: a rebuild may add or remove graphics.
        _graphicPass.AddRange(_graphics);
        foreach (var g in _graphicPass)
        {
            if (!g.IsActiveAndEnabled || g.Node.RectFrame is null) continue;
            try { if (g.Rebuild()) rebuilt++; }
            catch (Exception e) { Log.Exception(e); }
        }
        LastRebuildCount = rebuilt;
    }

    /// <summary>Canvases that draw on their own (roots and canvases overriding their sorting), in drawing order.</summary>
    private List<Canvas> DrawingCanvases()
    {
        // The returned list is shared and refilled on the next call, so a caller must be done with
        // it before this runs again.
        _drawing.Clear();
        foreach (var c in _canvases)
        {
            // A nested canvas that does not override sorting is left out because the walk of its
            // owner draws it.
            if (!c.IsActiveAndEnabled || !(c.IsRootCanvas || c.OverrideSorting)) continue;
            // Insertion keeps canvases of equal order in the order they were added.
            int at = _drawing.Count;
            while (at > 0 && _drawing[at - 1].EffectiveSortingOrder > c.EffectiveSortingOrder) at--;
            // For orders 0, 5, 0 the third canvas moves ahead of the 5, stops behind the equal 0
            // and lands at index 1.
            _drawing.Insert(at, c);
        }
        return _drawing;
    }

    private delegate void GraphicVisitor(Graphic graphic, float alpha, Rect? clip, int depth);

    /// <summary>Visits the graphics of a canvas in drawing order with their group alpha and mask clip (screen pixels).</summary>
    private static void Walk(Canvas canvas, Camera? camera, GraphicVisitor visit)
    {
        // One counter runs through the whole recursion, so a higher depth means drawn later and
        // lying on top within the canvas.
        int depth = 0;
        Visit(canvas.Node, canvas, 1f, null, camera, visit, ref depth);
    }

    /// <summary>
    /// Alpha and clip are passed by value: what a node changes reaches its own graphic and its
    /// descendants but not its siblings.
    /// </summary>
    private static void Visit(SceneNode node, Canvas owner, float alpha, Rect? clip, Camera? camera, GraphicVisitor visit, ref int depth)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // This subtree belongs to the nested canvas, which DrawingCanvases lists
                // separately; going on would draw it twice. Its own walk starts again with alpha 1
                // and no clip.
                case Canvas nested when nested != owner && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    // Groups multiply down the tree: 0.5 inside 0.5 gives 0.25, or 0.5 when the
                    // inner one ignores its parents.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } mask:
                    var r = UIGeometry.ScreenRect(mask.Node.RectFrame!, camera);
                    // Softness widens the clip on all four sides: 4 moves the corner by -4 and
                    // adds 8 to width and height.
                    if (mask.Softness > 0) r = new Rect(r.X - mask.Softness, r.Y - mask.Softness, r.Width + 2 * mask.Softness, r.Height + 2 * mask.Softness);
                    clip = clip is { } outer ? Intersect(outer, r) : r;
                    break;
            }
        }
        var graphic = node.GetComponent<Graphic>();
        // Visited before the children, so they are drawn over it.
        if (graphic is { IsActiveAndEnabled: true }) visit(graphic, alpha, clip, depth++);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], owner, alpha, clip, camera, visit, ref depth);
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.XMin, b.XMin), y = MathF.Max(a.YMin, b.YMin);
        // Separate rectangles collapse to zero size instead of a negative one: 0..10 and 20..30
        // give 20..20, which DrawVisit then skips.
        return Rect.MinMax(x, y, MathF.Max(x, MathF.Min(a.XMax, b.XMax)), MathF.Max(y, MathF.Min(a.YMax, b.YMax)));
    }

    /// <summary>Graphics that take pointer events at a screen point, topmost first.</summary>
    public List<RaycastResult> Raycast(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        Raycast(screen, hits);
        return hits;
    }

    /// <summary>Fills <paramref name="hits"/> (cleared first) with the graphics that take pointer events at a screen point, topmost first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> hits)
    {
        hits.Clear();
        _rayScreen = screen;
        _rayHits = hits;
        foreach (var canvas in DrawingCanvases())
        {
            // A canvas takes pointer hits only with an active raycaster on its own node.
            if (canvas.Node.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            _rayCanvas = canvas;
            _rayCamera = canvas.EventCamera;
            Walk(canvas, _rayCamera, _raycastVisitor);
        }
        // Cleared so the system does not hold on to the caller's list or the canvas between
        // raycasts.
        _rayHits = null;
        _rayCanvas = null;
        _rayCamera = null;
        // Sorting order decides before depth: order 1 at depth 0 comes ahead of order 0 at depth
        // 9.
        hits.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.Depth.CompareTo(a.Depth));
    }

    private void RaycastVisit(Graphic g, float alpha, Rect? clip, int depth)
    {
        var camera = _rayCamera;
        var screen = _rayScreen;
        if (!g.RaycastTarget || g.CanvasRenderer.Cull) return;
        // Both are in screen pixels, so a graphic can't be hit where a mask cuts it off.
        if (clip is { } c && !c.ContainsInclusive(screen)) return;
        if (!CanvasGroup.Allows(g.Node, interaction: false)) return;
        if (camera is not null && !camera.Sees(g.Node.Layer)) return;
        if (g.Raycast(screen, camera))
            _rayHits!.Add(new RaycastResult(g.Node, g, _rayCanvas!, _rayCanvas!.EffectiveSortingOrder, depth, screen));
    }

    private void DrawOverlays()
    {
        if (RenderSystem.For(_engine).Device is not { } device) return;
        var overlays = _overlays;
        overlays.Clear();
        // The mode is read from the root, so a nested canvas with its own sorting follows the root
        // it sits under.
        foreach (var c in DrawingCanvases())
            if (c.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay
                || (c.RootCanvas.RenderMode == RenderMode.ScreenSpaceCamera && c.RootCanvas.WorldCamera is null && Camera.MainOf(_engine) is null))
                overlays.Add(c);
        if (overlays.Count == 0) return;
        device.BeginTarget(null);
        var (w, h) = device.TargetSize;
        var toClip = Matrix4x4.Identity;
        // Maps pixels to clip space: at width 800, x = 0, 400 and 800 become -1, 0 and 1. Zeroing
        // M22 flattens depth, which leaves drawing order to decide what is on top.
        toClip.M00 = 2f / w; toClip.M03 = -1f;
        toClip.M11 = 2f / h; toClip.M13 = -1f;
        toClip.M22 = 0f;
        foreach (var canvas in overlays) DrawCanvas(canvas, null, device, toClip, h);
        device.SetScissor(null);
        device.EndTarget();
    }

    private void DrawCameraCanvases(Camera camera, IRenderDevice device)
    {
        foreach (var canvas in DrawingCanvases())
        {
            var root = canvas.RootCanvas;
            bool mine = root.RenderMode switch
            {
                RenderMode.ScreenSpaceCamera => (root.WorldCamera ?? Camera.MainOf(_engine)) == camera,
                RenderMode.WorldSpace => camera.Sees(canvas.Node.Layer),
                _ => false,
            };
            if (!mine) continue;
            DrawCanvas(canvas, camera, device, camera.WorldToClipMatrix, device.TargetSize.Height);
        }
        // The last masked graphic may have left a scissor set, which would cut whatever this
        // device draws next.
        device.SetScissor(null);
    }

    private void DrawCanvas(Canvas canvas, Camera? camera, IRenderDevice device, Matrix4x4 toClip, int targetHeight)
    {
        _drawCamera = camera;
        _drawDevice = device;
        _drawToClip = toClip;
        Walk(canvas, camera, _drawVisitor);
        _drawCamera = null;
        _drawDevice = null;
    }

    private void DrawVisit(Graphic g, float alpha, Rect? clip, int depth)
    {
        var camera = _drawCamera;
        var device = _drawDevice!;
        var cr = g.CanvasRenderer;
        if (cr.Cull || cr.VertexCount == 0) return;
        if (camera is not null && !camera.Sees(g.Node.Layer)) return;
        if (clip is { } c)
        {
            // What a mask hides entirely is not drawn at all (parked or scrolled-out items cost nothing).
            if (c.Width <= 0 || c.Height <= 0 || !Overlaps(c, UIGeometry.ScreenRect(g.Node.RectFrame!, camera))) return;
            // Rounded outwards to keep partly covered pixels: 10.4 to 20.2 gives x = 10 and width
            // 21 - 10 = 11.
            int x = (int)MathF.Floor(c.XMin), y = (int)MathF.Floor(c.YMin);
            device.SetScissor(new PixelRect(x, y, (int)MathF.Ceiling(c.XMax) - x, (int)MathF.Ceiling(c.YMax) - y));
        }
        else device.SetScissor(null);
        DrawGraphic(cr, g.Transform.LocalToWorldMatrix, _drawToClip, alpha, device);
    }

    private void DrawGraphic(CanvasRenderer cr, Matrix4x4 localToWorld, Matrix4x4 toClip, float alpha, IRenderDevice device)
    {
        // The right-hand matrix applies first: local to world, then to clip space. Vertices thus
        // reach the device already transformed.
        var m = toClip * localToWorld;
        var tint = cr.Color;
        tint.A *= alpha;
        // White leaves colours unchanged, so the conversion per vertex can be skipped.
        bool plain = tint == Color.White;
        _vertices.Clear();
        foreach (var v in cr.Vertices)
        {
            Color32 c = v.Color;
            if (!plain) c = (Color)c * tint;
            _vertices.Add(new RenderVertex(m.MultiplyPoint(v.Position), new Vector2(v.Uv0.X, v.Uv0.Y), c));
        }
        var material = cr.GetMaterial(0) ?? Graphic.DefaultGraphicMaterial;
        // The span points straight into _vertices, which the next graphic refills, so its contents
        // hold only for this call.
        device.Draw(CollectionsMarshal.AsSpan(_vertices), cr.Indices, cr.Topology, material, cr.Texture, null);
    }
}
