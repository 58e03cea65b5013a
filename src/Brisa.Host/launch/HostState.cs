using Assets.Scripts.Game.CommonModule;
using Assets.Scripts.UI;
using Brisa.Engine.Assets;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Host.Assets;
using Brisa.Host.Bridge;
using Brisa.Host.I18n;
using Brisa.Host.Movement;
using Brisa.Host.Net.Http;
using Brisa.Lua;
using JsonAutomaticColor;
using Marlo.MarloLib;
using tarnRelay;

namespace Brisa.Host.Launch;

/// <summary>
/// The host's class-wide mutable state, owned by one object per launch. The class-wide members that scripts and
/// peers use (<c>veskLaunch.luaenv</c>, <c>LuaConnectProxy.brisaLuaEventDict</c>, <c>MarloClientManager.vesk_pc</c>,
/// the <c>AssetBundleConfig</c> settings, ...) keep their names and forward here, so a fresh launch is one call.
/// </summary>
public sealed class HostState
{
    /// <summary>The state of the running launch.</summary>
    public static HostState Current { get; private set; } = new();

    /// <summary>
    /// Ends what the current launch left running (web requests, sessions, environments, the log relay) and starts
    /// again from the defaults. Asset jobs are unloaded by the asset manager when its node goes, so reset after that.
    /// </summary>
    public static void Reset()
    {
        var old = Current;
        TarnLog.Shutdown();
        foreach (var job in old.WebRequests) job.Unload();
        old.VeskSession?.Dispose();
        old.AuSession?.Dispose();
        old.GameEnv?.Dispose();
        old.FrameworkEnv?.Dispose();
        old.Data.CancelAll();
        Current = new HostState();
    }

    /// <summary>
    /// Ends the script call running in the game or the framework environment with a Lua error, from any thread (a quit
    /// signal's): see <see cref="LuaEnv.Interrupt"/>.
    /// </summary>
    public void InterruptScripts()
    {
        GameEnv?.Interrupt();
        FrameworkEnv?.Interrupt();
    }

    /// <summary>Starts a new game environment in this launch: batch ids, pending life-cycle events and contact records belonged to the previous one.</summary>
    public void BeginLaunch()
    {
        SceneNodes.Clear();
        NodeEventTypes.Clear();
        NodeEventBatchIds.Clear();
        UI.ClearPending();
        PhysicsContacts.BeginLaunch();
    }

    // ---- launcher and framework entry (launch/) ----
    internal LuaEnv? GameEnv;
    internal LuaEnv? FrameworkEnv;
    internal LuaEnvOptions ScriptOptions = new();
    internal veskLaunch? Launcher;
    internal Action? Booted;
    internal string LuaModulePrefix = "Assets/Lua/";
    internal int StatusBarFrames;
    internal bool StatusBarHidden;
    internal readonly Dictionary<string, LuaFunction> FrameworkEvents = new();
    internal readonly Dictionary<string, LuaFunction> GameEvents = new();
    internal string? LooseScriptsFolder;
    internal string? GateUrl;
    internal string? WebUrl;
    internal string? RoomHost;
    internal int RoomPort;

    // ---- bundle settings (assets/) ----
    internal bool UseAssetBundle = true;
    internal bool UseLuaAssetBundle = true;
    internal string Manifest = "assetbundleextlist";
    internal string CacheFolder = "AssetBundles";
    internal string BundleExtension = ".ab";
    internal int AssetExpiredSeconds = 60;
    internal int AssetBindCheckSeconds = 1;
    internal int AtlasMemoryThreshold = 350 * 1048576;
    internal string FrameworkBundleExtension = ".ab";
    internal string FrameworkCacheFolder = "AssetBundles";
    internal bool BundlesEncrypted = true;
    internal ulong BundleOffset = 8;

    // ---- asset manager (assets/) ----
    internal readonly List<AssetLoadJob> AssetJobs = [];
    internal readonly List<AssetLoadJob> UnusedAssetJobs = [];
    internal Dictionary<string, AssetBundleExtInfo> BundleDependencies = new(StringComparer.Ordinal);
    internal readonly List<AssetBundleLoadJob> BundleJobs = [];
    internal readonly List<AssetBundleLoadJob> UnusedBundleJobs = [];
    internal readonly List<AssetBundleLoadJob> QueuedBundleJobs = [];
    internal readonly List<AssetBundleLoadJob> LoadingBundleJobs = [];
    internal int CheckedMark;
    internal readonly Dictionary<SceneNode, AssetLoadJob> NodeAssetJobs = [];
    internal Dictionary<string, string> SpriteBundles = new(StringComparer.Ordinal);
    internal int LoadedAtlasMemory;
    internal readonly List<BundleRequest> AbandonedRequests = [];
    internal readonly Dictionary<AssetBundleLoadJob, int> InternalReferences = [];

    // ---- batched bridge (bridge/) ----
    internal readonly RefsPool<IBatchedSceneNode> SceneNodes = new(BatchCallDispatcher.INIT_POOL_SIZE);
    internal readonly ArrayBuffer<byte> NodeEventTypes = new(16);
    internal readonly ArrayBuffer<short> NodeEventBatchIds = new(16);
    internal int BatchExceptionCount;
    internal readonly SerializeWriter BatchExceptions = new(1024);
    internal Action<string>? LegacyEventCallback;

    // ---- UI widgets (ui/) ----
    internal readonly Brisa.Host.UI.UIEventState UI = new();

    // ---- pooled list items switch (diag/) ----
    internal Brisa.Engine.Pooling.SpawnPool? PooledItems;
    internal bool PooledItemsCreated;
    // ---- physics contact events (render/controllers/) ----
    internal readonly Brisa.Host.Render.Controllers.Physics2DContactRecords PhysicsContacts = new();

    // ---- data module (data/) ----
    internal readonly Brisa.Host.Data.DataState Data = new();

    // ---- sessions and web requests (net/) ----
    internal MarloClient? VeskSession;
    internal MarloClient? AuSession;
    internal int VeskHandshakeDone;
    internal int AuHandshakeDone;
    internal NetworkReachability? Reachability;
    internal MarloClientManager? SessionManager;
    internal volatile bool UseFixedKey = true;
    internal readonly List<WebRequestJob> WebRequests = [];

    // ---- movement and scene entities (movement/) ----
    internal EventManager? Events;
    internal PlayerInput? PlayerInput;
    internal Joystick? Joystick;
    internal SceneObjectManager? SceneObjects;
    internal FollowCamera? FollowCamera;
    internal readonly MoveTuning MoveTuning = new();

    // ---- native bridge (native/) ----
    internal bool NativeBridgeLog = true;
    internal NativeManager? NativeManager;
    internal Action<string>? SdkMessageHandler;
    internal Action<string>? NativeMessageHandler;

    // ---- screen adaptation (screen/) ----
    internal readonly Brisa.Host.Screen.SafeAreaState SafeArea = new();

    // ---- localisation, colour skins, developer relay ----
    internal I18nManager? Languages;
    internal ColorMatching? ColorSkins;
    internal string? RelayEndpoint;
    internal bool RemoteRunEnabled;
    internal string? RemoteRunToken;
}
