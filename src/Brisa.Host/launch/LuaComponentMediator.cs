using Brisa.Engine.Scene;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>Switches the scripts set to choose which life-cycle events are forwarded to them, and the node they concern.</summary>
[LuaBinding]
public sealed class LuaComponentMediator
{
    [LuaName("wake")] public bool bWake = true;
    [LuaName("start")] public bool bStart = true;
    [LuaName("onDestory")] public bool bOnDestory = true;
    [LuaName("onEnable")] public bool bOnEnable = true;
    [LuaName("onDisable")] public bool bOnDisable = true;
    [LuaName("update")] public bool bUpdate = true;
    [LuaName("fixedTick")] public bool bFixedTick;
    [LuaName("lateTick")] public bool bLateTick;
    /// <summary>The node the switches belong to, or null.</summary>
    [LuaName("obj")] public SceneNode? obj;
}
