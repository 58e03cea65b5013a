using System.Runtime.CompilerServices;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>
/// The cameras and renderers of one engine and how they reach the GPU. Each frame's camera phase draws the
/// enabled cameras by depth; headless (no device) everything is still collected, culled and sorted.
/// </summary>
public sealed class RenderSystem
{
    private static readonly ConditionalWeakTable<GameEngine, RenderSystem> Systems = [];

    private readonly GameEngine _engine;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<DrawItem> _items = [];
    private readonly GeometryBuffer _buffer = new(), _boundsBuffer = new();
    private HashSet<Renderer> _visible = [], _seen = [];
    private readonly List<(Renderer Renderer, bool Visible)> _visibilityChanges = [];
    private IRenderDevice? _device;

    private readonly record struct DrawItem(Renderer Renderer, int Index, int Layer, int Order, float Distance, long Creation);

    private RenderSystem(GameEngine engine)
    {
        _engine = engine;
        engine.Hooks.Register(FrameHook.CameraRender, _ => RenderCameras());
    }

    /// <summary>The render system of an engine, made on first use.</summary>
    public static RenderSystem For(GameEngine engine) => Systems.GetValue(engine, e => new RenderSystem(e));

    /// <summary>The device of the window, or null when headless.</summary>
    public IRenderDevice? Device
    {
        get => _device;
        set => _device = value;
    }

    /// <summary>The device of the current engine's window, or null.</summary>
    public static IRenderDevice? CurrentDevice => GameEngine.CurrentOrNull is { } engine ? For(engine).Device : null;

    /// <summary>The camera rendering right now, or null outside a camera's rendering.</summary>
    public Camera? RenderingCamera { get; private set; }

    /// <summary>Shader values every material of this engine sees unless it sets its own.</summary>
    internal PropertySheet GlobalProperties { get; } = new();

    /// <summary>The render texture that reads and blits without a target use; null means the screen.</summary>
    public RenderTexture? ActiveTexture { get; set; }

    /// <summary>Temporary render textures handed back and free for reuse.</summary>
    internal List<RenderTexture> TemporaryPool { get; } = [];

    /// <summary>Raised after a camera's geometry, before its after-everything commands: world and camera canvases draw here.</summary>
    public event Action<Camera, IRenderDevice>? CameraGeometryDrawn;

    /// <summary>Renderers drawn by the last camera, in drawing order.</summary>
    public IReadOnlyList<Renderer> LastDrawn => _lastDrawn;
    private readonly List<Renderer> _lastDrawn = [];

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>Enabled cameras by depth (then enabling order).</summary>
    public List<Camera> SortedCameras() => SortInto([]);

    // The frame's camera order, reused so that a steady frame allocates nothing.
    private readonly List<Camera> _frameCameras = [];

    /// <summary>Fills <paramref name="list"/> with the enabled cameras by depth, keeping the enabling order of equal depths.</summary>
    private List<Camera> SortInto(List<Camera> list)
    {
        list.Clear();
        foreach (var c in _cameras)
        {
            int at = list.Count;
            while (at > 0 && list[at - 1].Depth > c.Depth) at--;
            list.Insert(at, c);
        }
        return list;
    }

    private void RenderCameras()
    {
        var cameras = SortInto(_frameCameras);
        foreach (var camera in cameras)
        {
            try { RenderCamera(camera); }
            catch (Exception e) { Log.Exception(e); }
        }
        UpdateVisibility(cameras);
    }

    /// <summary>True when some enabled camera had the renderer in view in the last camera phase.</summary>
    internal bool IsVisible(Renderer renderer) => _visible.Contains(renderer);

    /// <summary>
    /// Tells renderers' nodes "OnBecameVisible" when some enabled camera starts to have them in view and
    /// "OnBecameInvisible" when none does any more (a disabled renderer is out of view).
    /// </summary>
    private void UpdateVisibility(List<Camera> cameras)
    {
        _seen.Clear();
        foreach (var r in _renderers)
            if (r.IsActiveAndEnabled && r.HasGeometry && SeenByAny(cameras, r)) _seen.Add(r);
        _visibilityChanges.Clear();
        foreach (var r in _seen) if (!_visible.Contains(r)) _visibilityChanges.Add((r, true));
        foreach (var r in _visible) if (!_seen.Contains(r)) _visibilityChanges.Add((r, false));
        (_visible, _seen) = (_seen, _visible);
        // Sent after the pass: a handler may enable or disable renderers.
        foreach (var (r, seen) in _visibilityChanges)
        {
            if (r.IsDestroyed || r.Node.IsDestroyed) continue;
            try { r.Node.SendMessage(seen ? "OnBecameVisible" : "OnBecameInvisible"); }
            catch (Exception e) { Log.Exception(e); }
        }
        _visibilityChanges.Clear();
    }

    private bool SeenByAny(List<Camera> cameras, Renderer r)
    {
        foreach (var c in cameras)
            if (c.Sees(r.Node.Layer) && InView(c, r)) return true;
        return false;
    }

    /// <summary>True when the renderer's geometry overlaps the camera's view rectangle.</summary>
    private bool InView(Camera camera, Renderer renderer)
    {
        for (int i = 0; i < renderer.DrawCount; i++)
        {
            _boundsBuffer.Clear();
            renderer.Build(_boundsBuffer, i);
            var vertices = _boundsBuffer.Vertices;
            if (vertices.Length == 0) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var v in vertices)
            {
                var p = camera.WorldToViewportPoint(v.Position);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            if (maxX >= 0 && minX <= 1 && maxY >= 0 && minY <= 1) return true;
        }
        return false;
    }

    /// <summary>The renderers a camera draws, in drawing order: sorting layer, then order, then farther first.</summary>
    public List<Renderer> DrawOrder(Camera camera)
    {
        Collect(camera);
        return [.. _items.Select(i => i.Renderer)];
    }

    private void Collect(Camera camera)
    {
        _items.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || !camera.Sees(r.Node.Layer) || !r.HasGeometry) continue;
            float distance = Vector3.Dot(r.SortPosition - eye, forward);
            for (int i = 0; i < r.DrawCount; i++)
                _items.Add(new DrawItem(r, i, r.SortingLayerIndex, r.SortingOrder, distance, r.CreationOrder));
        }
        _items.Sort(static (a, b) =>
            a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance)
            : a.Creation != b.Creation ? a.Creation.CompareTo(b.Creation)
            : a.Index.CompareTo(b.Index));
    }

    /// <summary>Draws one camera now.</summary>
    public void RenderCamera(Camera camera)
    {
        var previous = RenderingCamera;
        RenderingCamera = camera;
        try
        {
            camera.RaisePreRender();
            Collect(camera);
            _lastDrawn.Clear();
            foreach (var item in _items) _lastDrawn.Add(item.Renderer);
            if (_device is { } device) Draw(camera, device);
        }
        finally { RenderingCamera = previous; }
    }

    private void Draw(Camera camera, IRenderDevice device)
    {
        var effects = camera.Node.GetComponents<IImageEffect>()
            .Where(e => e is not Behaviour b || b.IsActiveAndEnabled).ToList();
        var target = camera.TargetTexture;
        RenderTexture? image = effects.Count > 0 ? RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight) : null;
        var clip = camera.WorldToClipMatrix;

        device.BeginTarget(image ?? target);
        var drawTarget = image ?? target;
        bool discarded = drawTarget?.ContentsDiscarded ?? false;
        if (drawTarget is not null) drawTarget.ContentsDiscarded = false;
        if (camera.ClearFlags != CameraClearFlags.Nothing || discarded || image is not null)
            device.Clear(new ClearColor(camera.ClearFlags == CameraClearFlags.SolidColor || discarded || image is not null, true, camera.BackgroundColor));
        RunCommandBuffers(camera, CameraEvent.BeforeOpaque, device, clip);
        foreach (var item in _items)
        {
            _buffer.Clear();
            var topology = item.Renderer.Build(_buffer, item.Index);
            _buffer.Transform(clip);
            device.Draw(_buffer.Vertices, _buffer.Indices, topology, item.Renderer.MaterialFor(item.Index),
                item.Renderer.TextureFor(item.Index), item.Renderer.PropertyBlock);
        }
        CameraGeometryDrawn?.Invoke(camera, device);
        RunCommandBuffers(camera, CameraEvent.AfterEverything, device, clip);
        device.EndTarget();

        if (image is null) return;
        var source = image;
        foreach (var effect in effects)
        {
            var destination = RenderTexture.GetTemporary(image.Width, image.Height);
            try { effect.OnRenderImage(source, destination); }
            catch (Exception e) { Log.Exception(e); BlitOn(device, source, destination, null); }
            RenderTexture.ReleaseTemporary(source);
            source = destination;
        }
        BlitOn(device, source, target, null);
        RenderTexture.ReleaseTemporary(source);
    }

    private void RunCommandBuffers(Camera camera, CameraEvent when, IRenderDevice device, Matrix4x4 clip)
    {
        foreach (var buffer in camera.GetCommandBuffers(when))
        {
            bool redirected = false;
            foreach (var command in buffer.Commands)
            {
                switch (command)
                {
                    case CommandBuffer.SetTarget set:
                        if (redirected) device.EndTarget();
                        device.BeginTarget(set.Target ?? camera.TargetTexture);
                        redirected = true;
                        break;
                    case CommandBuffer.ClearTarget c:
                        device.Clear(new ClearColor(c.Color, c.Depth, c.Value));
                        break;
                    case CommandBuffer.DrawMeshCommand d:
                        _buffer.Clear();
                        _buffer.AddMesh(d.Mesh, d.Matrix, d.SubMesh);
                        _buffer.Transform(clip);
                        device.Draw(_buffer.Vertices, _buffer.Indices, d.Mesh.GetTopology(d.SubMesh), d.Material, null, d.Block);
                        break;
                    case CommandBuffer.BlitCommand b:
                        BlitOn(device, b.Source, b.Destination, b.Material);
                        break;
                }
            }
            if (redirected) device.EndTarget();
        }
    }

    private static Material? _blitMaterial;

    /// <summary>Draws <paramref name="source"/> over the whole destination through a material (a plain copy when null).</summary>
    internal static void BlitOn(IRenderDevice device, Texture source, RenderTexture? destination, Material? material)
    {
        material ??= _blitMaterial ??= new Material(Shader.Find(BuiltInShaders.Blit)) { Name = "Blit" };
        device.BeginTarget(destination);
        RenderVertex[] quad =
        [
            new(new Vector3(-1, -1, 0), new Vector2(0, 0), new Color32(255, 255, 255, 255)),
            new(new Vector3(-1, 1, 0), new Vector2(0, 1), new Color32(255, 255, 255, 255)),
            new(new Vector3(1, 1, 0), new Vector2(1, 1), new Color32(255, 255, 255, 255)),
            new(new Vector3(1, -1, 0), new Vector2(1, 0), new Color32(255, 255, 255, 255)),
        ];
        device.Draw(quad, [0, 1, 2, 2, 3, 0], MeshTopology.Triangles, material, source, null);
        device.EndTarget();
    }
}
