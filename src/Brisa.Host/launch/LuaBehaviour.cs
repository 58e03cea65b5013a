using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Lua.Binding;

/// <summary>Calls plain Lua callbacks when its node is enabled, disabled or destroyed.</summary>
[LuaBinding]
public sealed class LuaBehaviour : Behaviour
{
    public Action? onEnable;
    public Action? onDisable;
    /// <summary>Called with the node's transform.</summary>
    public Action<Transform>? onDestroy;

    protected override void OnEnable() => onEnable?.Invoke();
    protected override void OnDisable() => onDisable?.Invoke();
    protected override void OnDestroy() => onDestroy?.Invoke(Transform);
}
