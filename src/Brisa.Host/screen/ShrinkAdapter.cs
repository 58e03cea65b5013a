using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.Screen;

/// <summary>Scales its node with the canvas: by the larger of the canvas's width and height ratios to the scaler's reference.</summary>
[LuaBinding]
[Authorable]
public sealed class ShrinkAdapter : Behaviour
{
    /// <summary>True once the scale was applied.</summary>
    [Serialized] public bool set;

    protected override void OnEnable() => Apply();

    protected override void Start()
    {
        if (!set) Apply();
    }

    protected override void OnDisable()
    {
        set = false;
        Node.Transform.LocalScale = Vector3.One;
    }

    private void Apply()
    {
        var scaler = Node.Parent?.GetComponentInParent<CanvasScaler>();
        if (scaler is null || scaler.UIScaleMode != ScaleMode.ScaleWithScreenSize || scaler.Node.RectFrame is not { } canvas) return;
        var reference = scaler.ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return;
        var size = canvas.Rect.Size;
        float s = MathF.Max(size.X / reference.X, size.Y / reference.Y);
        if (!(s > 0) || !float.IsFinite(s)) return;
        Node.Transform.LocalScale = new Vector3(s, s, s);
        set = true;
    }
}
