using Brisa.Engine.Components;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws. Draw order is the sorting layer's index, then <see cref="SortingOrder"/>,
/// then distance from the camera (farther first). Reading <see cref="Material"/> makes a per-renderer copy of the
/// shared material on first access. After each camera phase the node hears "OnBecameVisible" when some camera
/// starts to have the renderer in view and "OnBecameInvisible" when none does any more.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [null];
    private bool[] _instanced = [false];
    private int _sortingLayer;

    /// <summary>Values overriding the material's for this renderer only.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; set; }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set { EnsureSlots(1); _shared[0] = value; _instanced[0] = false; }
    }

    public Material?[] SharedMaterials
    {
        get => [.. _shared];
        set { _shared = [.. value]; _instanced = new bool[value.Length]; }
    }

    /// <summary>This renderer's own copy of the first material, made from the shared one on first access.</summary>
    public Material Material
    {
        get => InstanceAt(0);
        set { EnsureSlots(1); _shared[0] = value; _instanced[0] = true; }
    }

    /// <summary>Own copies of every material slot.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_shared.Length];
            for (int i = 0; i < result.Length; i++) result[i] = InstanceAt(i);
            return result;
        }
        set { _shared = [.. value]; _instanced = Enumerable.Repeat(true, value.Length).ToArray(); }
    }

    private Material InstanceAt(int slot)
    {
        EnsureSlots(slot + 1);
        if (!_instanced[slot])
        {
            var source = _shared[slot] ?? DefaultMaterial;
            _shared[slot] = new Material(source) { Name = source.Name + " (Instance)" };
            _instanced[slot] = true;
        }
        return _shared[slot]!;
    }

    private void EnsureSlots(int count)
    {
        if (_shared.Length >= count) return;
        Array.Resize(ref _shared, count);
        Array.Resize(ref _instanced, count);
    }

    /// <summary>Index of the sorting layer in <see cref="SortingLayers"/>; an index outside the table raises.</summary>
    public int SortingLayerIndex
    {
        get => _sortingLayer;
        set { Engine.SortingLayers.NameAt(value); _sortingLayer = value; }
    }

    /// <summary>Name of the sorting layer; an unknown name falls back to "Default".</summary>
    public string SortingLayerName
    {
        get => Engine.SortingLayers.Names.Count > _sortingLayer ? Engine.SortingLayers.Names[_sortingLayer] : "Default";
        set { int i = Engine.SortingLayers.IndexOf(value); _sortingLayer = i >= 0 ? i : Engine.SortingLayers.IndexOf("Default"); }
    }

    public int SortingOrder { get; set; }

    /// <summary>True when some enabled camera had this renderer in view in the last camera phase.</summary>
    public bool IsVisible => RenderSystem.For(Engine).IsVisible(this);

    /// <summary>The material used when a slot is empty.</summary>
    internal static Material DefaultMaterial => _default ??= new Material(Shader.Find(BuiltInShaders.Default));
    private static Material? _default;

    /// <summary>Number of separate draws (one per sub-mesh or material slot).</summary>
    internal virtual int DrawCount => 1;

    /// <summary>Material for draw <paramref name="index"/>: the slot's material, the last slot's, or the default.</summary>
    internal Material MaterialFor(int index)
    {
        if (_shared.Length == 0) return DefaultMaterial;
        return _shared[Math.Min(index, _shared.Length - 1)] ?? DefaultMaterial;
    }

    /// <summary>Texture that overrides the material's main texture (a sprite's), or null.</summary>
    internal virtual Texture? TextureFor(int index) => null;

    /// <summary>Writes draw <paramref name="index"/>'s geometry in world space; answers its topology.</summary>
    internal abstract MeshTopology Build(GeometryBuffer buffer, int index);

    /// <summary>True when there is something to draw.</summary>
    internal virtual bool HasGeometry => true;

    protected override void OnEnable() => RenderSystem.For(Engine).Add(this);
    protected override void OnDisable() => RenderSystem.For(Engine).Remove(this);

    /// <summary>Position the camera distance is measured from.</summary>
    internal Vector3 SortPosition => Transform.Position;
}
