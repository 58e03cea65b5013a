using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Screen;

/// <summary>Scales a world-space node to the canvas: 100 over the canvas width in units of the main camera's view width.</summary>
[LuaBinding]
[Authorable]
public sealed class ScaleGoByCanvas : Behaviour
{
    /// <summary>The canvas measured.</summary>
    [Serialized] public RectFrame? CanvasRect;

    protected override void Start()
    {
        if (Camera.MainOf(Engine) is not { } camera || CanvasRect is null || CanvasRect.IsDestroyed) return;
        float w = CanvasRect.Rect.Width / camera.Aspect / (2 * camera.OrthographicSize);
        if (w == 0 || !float.IsFinite(w)) return;
        float s = 100 / w;
        Node.Transform.LocalScale = new Vector3(s, s, s);
    }
}
