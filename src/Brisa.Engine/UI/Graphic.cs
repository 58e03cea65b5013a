using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI;

/// <summary>
/// Base of drawn UI elements. When marked dirty a graphic rebuilds at the end of the frame: it fills a
/// <see cref="UIMeshBuilder"/> (<see cref="OnPopulateMesh"/>), every <see cref="IMeshModifier"/> on the node runs
/// in component order, the material goes through every <see cref="IMaterialModifier"/>, and the result goes to the
/// node's <see cref="CanvasRenderer"/>. Nothing is rebuilt while nothing changes.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static Material? _defaultMaterial;
    private readonly UIMeshBuilder _builder = new();
    private Color _color = Color.White;
    private Material? _material;
    private Action? _verticesDirtied;
    private Rect _builtRect;
    private float _builtScale = 1f;

    internal bool VerticesDirty = true, MaterialDirty = true;

    /// <summary>The material UI graphics use when none is set.</summary>
    public static Material DefaultGraphicMaterial => _defaultMaterial ??= new Material(Shader.Find(BuiltInShaders.UIDefault)) { Name = "Default UI Material" };

    [Serialized] public Color Color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    /// <summary>The material set on this graphic, else the default UI material.</summary>
    public Material Material { get => _material ?? DefaultMaterial; set { _material = value; SetMaterialDirty(); } }

    protected virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The material after every material modifier on the node.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            var m = Material;
            var components = Node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IMaterialModifier modifier || components[i].IsDestroyed) continue;
                if (modifier is Behaviour { IsActiveAndEnabled: false }) continue;
                m = modifier.GetModifiedMaterial(m);
            }
            return m;
        }
    }

    /// <summary>The texture drawn: white unless a subclass shows one.</summary>
    public virtual Texture MainTexture => Texture2D.WhiteTexture;

    /// <summary>Whether pointer presses can hit this graphic.</summary>
    [Serialized] public bool RaycastTarget { get; set; } = true;

    public RectFrame RectFrame => Node.RectFrame!;
    public CanvasRenderer CanvasRenderer => Node.GetComponent<CanvasRenderer>() ?? Node.AddComponent<CanvasRenderer>();

    /// <summary>Screen pixels per UI unit of the root canvas (1 without a canvas).</summary>
    protected float CanvasScale => Canvas?.RootCanvas.ScaleFactor ?? 1f;

    /// <summary>The nearest canvas at or above this node.</summary>
    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    public void SetVerticesDirty()
    {
        VerticesDirty = true;
        _verticesDirtied?.Invoke();
    }

    public void SetMaterialDirty() => MaterialDirty = true;
    public void SetAllDirty() { SetVerticesDirty(); SetMaterialDirty(); }

    /// <summary>Called each time the vertices are marked dirty.</summary>
    public void RegisterDirtyVerticesCallback(Action callback) => _verticesDirtied += callback;
    public void UnregisterDirtyVerticesCallback(Action callback) => _verticesDirtied -= callback;

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UIMeshBuilder mesh)
    {
        var r = RectFrame.Rect;
        AddQuad(mesh, r, new Vector4(0, 0, 1, 1), Color);
    }

    /// <summary>Adds a quad over <paramref name="r"/> with texture coordinates min (x, y) to max (z, w).</summary>
    protected static void AddQuad(UIMeshBuilder mesh, Rect r, Vector4 uv, Color32 color) =>
        mesh.AddQuad(
            new UIVertex(new Vector3(r.XMin, r.YMin, 0), color, new Vector2(uv.X, uv.Y)),
            new UIVertex(new Vector3(r.XMin, r.YMax, 0), color, new Vector2(uv.X, uv.W)),
            new UIVertex(new Vector3(r.XMax, r.YMax, 0), color, new Vector2(uv.Z, uv.W)),
            new UIVertex(new Vector3(r.XMax, r.YMin, 0), color, new Vector2(uv.Z, uv.Y)));

    /// <summary>Rebuilds what is dirty now; answers whether anything was rebuilt.</summary>
    public bool Rebuild()
    {
        var rect = RectFrame.Rect;
        if (rect != _builtRect) { _builtRect = rect; VerticesDirty = true; }
        float scale = CanvasScale;
        if (scale != _builtScale) { _builtScale = scale; VerticesDirty = true; }
        bool rebuilt = false;
        if (VerticesDirty)
        {
            VerticesDirty = false;
            _builder.Clear();
            OnPopulateMesh(_builder);
            var components = Node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IMeshModifier modifier || components[i].IsDestroyed) continue;
                if (modifier is Behaviour { IsActiveAndEnabled: false }) continue;
                try { modifier.ModifyMesh(_builder); }
                catch (Exception e) { Log.Exception(e); }
            }
            CanvasRenderer.SetMesh(_builder);
            rebuilt = true;
        }
        if (MaterialDirty)
        {
            MaterialDirty = false;
            CanvasRenderer.MaterialCount = 1;
            CanvasRenderer.SetMaterial(MaterialForRendering, 0);
            CanvasRenderer.SetTexture(MainTexture);
            rebuilt = true;
        }
        return rebuilt;
    }

    /// <summary>True when the screen point is inside the rectangle (seen through the event camera) and every raycast filter on the node agrees.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!UIGeometry.ScreenPointInRect(RectFrame, screenPoint, eventCamera)) return false;
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRaycastFilter filter || components[i].IsDestroyed) continue;
            if (filter is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            catch (Exception e)
            {
                // A broken filter must not make the element untouchable.
                Log.Exception(e);
            }
        }
        return true;
    }

    protected override void Awake() => Node.EnsureRectFrame();

    protected override void OnEnable()
    {
        UISystem.For(Engine).Add(this);
        SetAllDirty();
    }

    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}
