using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Follows the node's canvas group alpha on its own renderer: the renderer's alpha becomes the group's alpha at the
/// start times its current one. The value is the renderer's own, so a shared material fades nothing else.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class CanvasFade : Behaviour
{
    [Serialized] public float originalAlpha = 1;
    private CanvasGroup? _group;
    private CanvasRenderer? _renderer;

    /// <summary>The group's alpha taken on the first frame.</summary>
    public float OriginalAlpha { get => originalAlpha; set => originalAlpha = value; }

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>();
        // A graphic makes its renderer when it first draws; take it through the graphic so it exists now.
        _renderer = GetComponent<Graphic>()?.CanvasRenderer ?? GetComponent<CanvasRenderer>();
        if (_group is not null) originalAlpha = _group.Alpha;
    }

    protected override void Update()
    {
        if (_group is { IsDestroyed: false } group && _renderer is { IsDestroyed: false } renderer)
            renderer.SetAlpha(originalAlpha * group.Alpha);
    }

    protected override void OnDisable()
    {
        if (_renderer is { IsDestroyed: false } renderer) renderer.SetAlpha(originalAlpha);
    }
}
