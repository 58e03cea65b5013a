using Brisa.Engine.Components;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>Runs event lists configured in scene data by a string key.</summary>
[LuaBinding]
[Authorable]
public sealed class OrbalEventTrigger : Behaviour
{
    [Serialized] public TriggerWarp[] triggerWarps = [];

    /// <summary>Invokes, in order, every entry whose key equals <paramref name="key"/> (ordinal); an unknown key does nothing.</summary>
    public void TriggerKey(string key)
    {
        foreach (var warp in triggerWarps)
            if (warp is not null && string.Equals(warp.key, key, StringComparison.Ordinal)) warp.orbalEvent?.Invoke();
    }
}
