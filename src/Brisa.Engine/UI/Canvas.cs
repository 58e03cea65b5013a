using Brisa.Engine.Components;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI;

/// <summary>
/// The root of a UI tree (or a nested part of one). A root overlay canvas covers the screen with one unit per
/// pixel divided by <see cref="ScaleFactor"/>; a camera canvas covers its camera's view; a world canvas sits where
/// its node is. Canvases draw by <see cref="SortingOrder"/>, and the graphics of one canvas in hierarchy order.
/// </summary>
[Authorable]
public sealed class Canvas : Behaviour
{
    /// <summary>Can change at any time; root canvases are fitted to their screen or camera every frame.</summary>
    [Serialized] public RenderMode RenderMode { get; set; }
    /// <summary>The camera of a camera canvas, and the event camera of a world canvas.</summary>
    public Camera? WorldCamera { get; set; }
    [Serialized] public int SortingOrder { get; set; }
    /// <summary>On a nested canvas: sort by its own order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }
    /// <summary>Distance in front of the camera of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;
    public ShaderChannels AdditionalShaderChannels { get; set; }
    /// <summary>UI units per screen pixel of a root screen canvas (set by a canvas scaler).</summary>
    public float ScaleFactor { get; set; } = 1f;

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() is null;
    public Canvas RootCanvas => Node.Parent?.GetComponentInParent<Canvas>()?.RootCanvas ?? this;

    /// <summary>The order canvases are drawn and hit in: its own for roots and overriding canvases, else its root's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : RootCanvas.SortingOrder;

    /// <summary>The camera events on this canvas are measured with: none for overlays.</summary>
    public Camera? EventCamera => RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera ?? Camera.MainOf(Engine);

    /// <summary>Brings every canvas up to date now: layout, then meshes.</summary>
    public static void ForceUpdateCanvases() => UISystem.For(GameEngine.Current).UpdateCanvases();

    protected override void Awake() => Node.EnsureRectFrame();
    protected override void OnEnable() => UISystem.For(Engine).Add(this);
    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}
