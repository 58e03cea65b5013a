using System.Collections.Concurrent;
using Brisa.Engine.Assets;
using Brisa.Engine.Serialization;
using Brisa.Host.Bridge;

namespace Brisa.Host.Data;

/// <summary>The data module's class-wide state for one launch: pools, progress entries and work for the main thread.</summary>
internal sealed class DataState
{
    public LuaDataManager? Instance;
    public readonly RefsPool<PoolSlot<byte[]>> DataPool = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly RefsPool<PoolSlot<AssetBundle>> AssetBundlePool = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly RefsPool<PoolSlot<NodeTemplate>> BlueprintPool = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly RefsPool<TextureWrapper> TextureWrapperPool = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly TexturesPool UrlTexturePool = new();
    public readonly ProgressArray DataProgress = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly ProgressArray AssetBundleProgress = new(LuaDataManager.INIT_POOL_SIZE);
    public readonly ProgressArray UrlTextureProgress = new(LuaDataManager.INIT_POOL_SIZE);

    /// <summary>Completions of worker threads, applied by the manager on the main thread.</summary>
    public readonly ConcurrentQueue<Action> MainThreadWork = new();

    /// <summary>Stops every operation still running (a relaunch or a test fixture starts afresh).</summary>
    public void CancelAll()
    {
        foreach (var slot in DataPool.Refs) slot?.Cancel?.Invoke();
    }
}
