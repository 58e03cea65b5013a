using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Lua.Modules;

namespace Brisa.Host.Data;

/// <summary>
/// The scripts' low-level loader: byte blocks, bundles made from them, node templates and scenes, each known to Lua
/// by a pooled id, with progress entries that Lua polls. The pools are class-wide; this component (one per launch,
/// a second removes itself) runs the resumable tasks and applies the completions of worker threads each frame.
/// </summary>
[Authorable]
public sealed partial class LuaDataManager : Behaviour
{
    /// <summary>Initial capacity of every pool and progress array.</summary>
    public const int INIT_POOL_SIZE = 8;

    /// <summary>Largest block a script may ask for (1 GiB): a bigger size is refused rather than exhausting memory.</summary>
    public const int MaxDataSize = 1 << 30;

    static DataState State => HostState.Current.Data;

    /// <summary>The live manager, or null.</summary>
    public static LuaDataManager? instance => State.Instance is { } m && !IsGone(m) ? m : null;

    /// <summary>True when this component found a live manager at creation and removed itself.</summary>
    public bool duplicated;

    /// <summary>Byte blocks. Every block is allocated where the collector never moves it, so an address handed out by <c>lock_data</c> stays valid while its id lives.</summary>
    public static RefsPool<PoolSlot<byte[]>> dataPool => State.DataPool;
    public static RefsPool<PoolSlot<AssetBundle>> assetBundlePool => State.AssetBundlePool;
    public static RefsPool<PoolSlot<NodeTemplate>> blueprintPool => State.BlueprintPool;
    public static RefsPool<TextureWrapper> textureWrapperPool => State.TextureWrapperPool;
    public static TexturesPool urlTexturePool => State.UrlTexturePool;
    public static ProgressArray dataProgressArray => State.DataProgress;
    public static ProgressArray assetBundleProgressArray => State.AssetBundleProgress;
    public static ProgressArray urlTextureProgressArray => State.UrlTextureProgress;

    protected override void Awake()
    {
        if (instance is not null)
        {
            duplicated = true;
            Destroy(this);
            return;
        }
        State.Instance = this;
        // Pooled ids outlive scenes: a single-mode load_scene must not take the manager with it.
        Engine.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.Instance, this)) State.Instance = null;
    }

    protected override void Update()
    {
        var work = State.MainThreadWork;
        while (work.TryDequeue(out var completion))
        {
            try { completion(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- host-side operations ----

    /// <summary>True while a manager component exists.</summary>
    public static bool IsAlive() => instance is not null;

    public static int DataPoolSize() => dataPool.Refs.Count;

    /// <summary>The block's byte count, or -1 for an empty slot or an id outside the pool.</summary>
    public static int GetDataSize(int index) => Slot(dataPool, index)?.Value?.Length ?? -1;

    /// <summary>The block of <paramref name="index"/> (Lua receives a copy, as a string), or null for an empty slot or an id outside the pool.</summary>
    public static byte[]? GetData(int index) => Slot(dataPool, index)?.Value;

    public static int AssetBundlePoolSize() => assetBundlePool.Refs.Count;
    public static AssetBundle? GetAssetBundle(int index) => Slot(assetBundlePool, index)?.Value;
    public static int BlueprintPoolSize() => blueprintPool.Refs.Count;
    public static NodeTemplate? GetBlueprint(int index) => Slot(blueprintPool, index)?.Value;
    public static int UrlTexturePoolSize() => urlTexturePool.Refs.Count;

    /// <summary>The wrapper of <paramref name="index"/>; an empty one beyond the pool.</summary>
    public static UrlTextureWrapper GetUrlTexture(int index) =>
        index >= 0 && index < urlTexturePool.Refs.Count ? urlTexturePool.Refs[index] : new UrlTextureWrapper();

    public static int TextureWrapperPoolSize() => textureWrapperPool.Refs.Count;

    /// <summary>The wrapper of <paramref name="index"/>; an all-empty one at or beyond the pool's size.</summary>
    public static TextureWrapper GetTexture(int index) =>
        index >= 0 && index < textureWrapperPool.Refs.Count && textureWrapperPool.Refs[index] is { } w ? w : new TextureWrapper();

    public static bool GetDataProgress(int i, out int progress, out int total, out string err) => dataProgressArray.TryRead(i, out progress, out total, out err);
    public static bool GetAssetBundleProgress(int i, out int progress, out int total, out string err) => assetBundleProgressArray.TryRead(i, out progress, out total, out err);
    public static bool GetUrlTextureProgress(int i, out int progress, out int total, out string err) => urlTextureProgressArray.TryRead(i, out progress, out total, out err);

    // ---- slots and memory ----

    static PoolSlot<T>? Slot<T>(RefsPool<PoolSlot<T>> pool, int id) where T : class =>
        id > 0 && id < pool.Refs.Count ? pool.Refs[id] : null;

    /// <summary>A new byte block the collector never moves, zeroed.</summary>
    internal static byte[] NewBlock(int size) => GC.AllocateArray<byte>(size, pinned: true);

    /// <summary>A copy of <paramref name="bytes"/> in a block that never moves.</summary>
    internal static byte[] PinnedCopy(ReadOnlySpan<byte> bytes)
    {
        var block = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(block);
        return block;
    }

    internal static unsafe nuint AddressOf(byte[] block) => (nuint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(block));

    /// <summary>
    /// Fills <paramref name="destination"/> from <paramref name="address"/> when the whole range lies inside a live
    /// block of this module or of "binaryblock"; any other address is refused before anything is read.
    /// </summary>
    internal static unsafe void CopyFromAddress(nuint address, Span<byte> destination, string what)
    {
        foreach (var slot in dataPool.Refs)
        {
            if (slot?.Value is not { } block) continue;
            nuint start = AddressOf(block);
            if (address < start || address - start > (nuint)block.Length || (nuint)destination.Length > (nuint)block.Length - (address - start)) continue;
            new ReadOnlySpan<byte>((void*)address, destination.Length).CopyTo(destination);
            return;
        }
        if (BinaryBlock.TryCopyFrom(address, destination)) return;
        throw new DataCallException(what + ": " + destination.Length + " bytes at 0x" + ((ulong)address).ToString("x", System.Globalization.CultureInfo.InvariantCulture)
            + " are not inside a live data block or binaryblock");
    }
}
