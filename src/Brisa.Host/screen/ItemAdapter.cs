using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>
/// Widens a row of items on screens wider than the design: the x scale becomes the screen width less the spacing
/// around the items, over the design width. The z scale stays 1 so pointer hits stay solvable.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class ItemAdapter : Behaviour
{
    [Serialized] public bool ConformX = true;
    [Serialized] public int Spacing;
    [Serialized] public int ItemNum = 4;
    [Serialized] public Vector2 designResolution = new(1080, 1920);
    /// <summary>The node's rectangle transform, taken at creation.</summary>
    public RectFrame? Panel;

    protected override void Awake()
    {
        Panel = Node.RectFrame;
        var scale = Node.Transform.LocalScale;
        float sx = scale.X;
        int width = Engine.Screen.Width;
        if (ConformX && designResolution.X > 0 && designResolution.X < width)
            sx = (width - sx * Spacing * (ItemNum + 1)) / designResolution.X;
        Node.Transform.LocalScale = new Vector3(sx, scale.Y, 1);
    }
}
