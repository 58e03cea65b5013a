using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>Where a load job stands.</summary>
[LuaBinding]
public enum LoadState
{
    /// <summary>Created, not started (an asynchronous bundle job still queued).</summary>
    Init = 0,
    /// <summary>Waiting for the bundle and its dependencies.</summary>
    LoadAssetBundle = 1,
    /// <summary>Waiting for the engine's asset request.</summary>
    LoadAsset = 2,
    Loaded = 3,
    /// <summary>Collected; final.</summary>
    Unload = 4,
}
