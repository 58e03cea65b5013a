using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>Enables a UI behaviour once the screen has turned to the orientation asked for; it never disables it.</summary>
[LuaBinding]
[Authorable]
public sealed class ShowUntilRoteOver : Behaviour
{
    [Serialized] public Behaviour? Object;
    [Serialized] public bool UntilLandspace;
    [Serialized] public bool UntilPortrait;

    protected override void Update()
    {
        var s = Engine.Screen;
        bool landscape = s.Width >= s.Height;
        if ((UntilLandspace && landscape) || (UntilPortrait && !landscape))
            if (Object is { IsDestroyed: false, Enabled: false }) Object.Enabled = true;
    }
}
