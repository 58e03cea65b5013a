using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Serialization;
using Brisa.Host.Assets;
using Brisa.Host.Launch;
using Brisa.Lua;

namespace com.corvane.brisa.orbal;

/// <summary>
/// The framework's entry: owns the framework Lua environment, serves its modules from the "lua_brisa" bundle,
/// boots "Main" once the asset manager is ready and forwards frames under the scripts' switches.
/// </summary>
[Authorable]
public sealed class LuaMain : Behaviour
{
    /// <summary>Prefix of every module key of the framework bundle.</summary>
    public const string ModulePrefix = "Assets/Lua_BRISA/";

    /// <summary>Folders tried after the prefix itself, in order.</summary>
    public static readonly string[] SEARCH_PATH_LIST =
    [
        "puremvc-lua/src/org/puremvc/lua/multicore",
        "puremvc-lua/src",
        "puremvc-lua/test/org/puremvc/lua/multicore",
        "puremvc-lua/test",
        "com/corvane/brisa",
    ];

    /// <summary>The framework environment, or null.</summary>
    public static LuaEnv? luaenv { get => HostState.Current.FrameworkEnv; set => HostState.Current.FrameworkEnv = value; }

    /// <summary>The switch set handed to "Main"; null on an entry that found the environment already made.</summary>
    public LuaComponentMediator? mediator;
    public bool bHasBootMain;
    public LuaTable? BRISAFrameworkRef;
    public LuaTable? luaMainContextRef;
    public LuaFunction? luaFuncUpdate, luaFuncFixedTick, luaFuncLateTick;
    /// <summary>The framework module table (asset path → bytes), built on the first module request.</summary>
    public Dictionary<string, byte[]>? luaDic;

    /// <summary>Nothing to clear; the launcher calls it before it boots.</summary>
    public static void Clear() { }

    protected override void Awake()
    {
        BRISAEnv.Init();
        if (luaenv is null)
        {
            luaenv = new LuaEnv(HostState.Current.ScriptOptions) { ObjectGone = Brisa.Engine.Scene.EngineObject.IsDestroyedObject };
            luaenv.RemoveFileSearchers();
            Brisa3rdLib.initThirdPartyLib(luaenv);
            mediator = new LuaComponentMediator();
            Engine.DontDestroyOnLoad(Node);
        }
        OldPatchDelete.DeleteOldPatchFilesBackground();
        luaenv.AddLoader(ReadBytesFromAssetBundle, SearchedFor);
    }

    protected override void Start() => AssetManager.Initialize(OnAssetManagerReady);

    /// <summary>Boots when the asset manager reports no error; otherwise logs the error.</summary>
    internal void OnAssetManagerReady(string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error(error);
            return;
        }
        // The framework is optional: a game without one runs alone.
        if (LooseScripts.ContentFolder is null && luaDic is null && !File.Exists(BundlePath))
        {
            Log.Info($"no framework scripts ({BundlePath} is not there); the game runs without the framework");
            return;
        }
        if (FindScript("Main") is null)
        {
            Log.Info("no framework entry module (framework/Main.lua); the game runs without the framework");
            return;
        }
        try { Boot(); }
        catch (Exception e) when (e is LuaException or InvalidOperationException) { LuaCallError.Log("Main", e); }
    }

    private void Boot()
    {
        var results = luaenv!.DoString("return require 'Main'", "chunk");
        luaMainContextRef = results.Length > 0 ? results[0] as LuaTable : null;
        if (luaMainContextRef is null) throw new InvalidOperationException("module 'Main' did not return a table");
        luaFuncUpdate = luaMainContextRef.Get<LuaFunction?>("Update");
        luaFuncFixedTick = luaMainContextRef.Get<LuaFunction?>("FixedTick");
        luaFuncLateTick = luaMainContextRef.Get<LuaFunction?>("LateTick");
        var framework = Required(luaMainContextRef, "GetBRISAFramework").Call();
        BRISAFrameworkRef = framework.Length > 0 ? framework[0] as LuaTable : null;
        Required(luaMainContextRef, "Main").Call(mediator);
        bHasBootMain = true;
    }

    private static LuaFunction Required(LuaTable module, string name) =>
        module.Get<LuaFunction?>(name) ?? throw new InvalidOperationException($"module 'Main' has no function '{name}'");

    // Errors are left to the engine, which logs them with their stack trace.
    protected override void Update()
    {
        if (luaenv is null) return;
        luaenv.Tick();
        if (bHasBootMain && mediator is { bUpdate: true }) luaFuncUpdate?.Call();
    }

    protected override void FixedUpdate()
    {
        if (luaenv is not null && bHasBootMain && mediator is { bFixedTick: true }) luaFuncFixedTick?.Call();
    }

    protected override void LateUpdate()
    {
        if (luaenv is not null && bHasBootMain && mediator is { bLateTick: true }) luaFuncLateTick?.Call();
    }

    protected override void OnDestroy()
    {
        luaenv?.Dispose();
        luaenv = null;
    }

    /// <summary>The framework's module loader: the bundle's scripts, read once; null after logging "{0} not found".</summary>
    public byte[]? ReadBytesFromAssetBundle(ref string filePath)
    {
        var script = LooseScripts.ContentFolder is not null
            ? LooseScripts.Read(ScriptsFolder, SEARCH_PATH_LIST, filePath)
            : ModuleTable.Find(luaDic ??= ReadBundle(), ModulePrefix, SEARCH_PATH_LIST, filePath, ScriptsFolder);
        if (script is null) return null;
        filePath = script.ChunkName;
        return script.Bytes;
    }

    /// <summary>The content folder the framework's scripts come from, which names them in errors.</summary>
    private const string ScriptsFolder = "framework";

    private const string BundleName = "lua_brisa";

    private static string BundlePath => BrisaAssetBundleConfig.GetPath(BundleName + BrisaAssetBundleConfig.assetBundleExt);

    private ModuleScript? FindScript(string moduleName) => LooseScripts.ContentFolder is not null
        ? LooseScripts.Locate(ScriptsFolder, SEARCH_PATH_LIST, moduleName)
        : ModuleTable.Locate(luaDic ??= ReadBundle(), ModulePrefix, SEARCH_PATH_LIST, moduleName, ScriptsFolder);

    private IEnumerable<string> SearchedFor(string moduleName) => LooseScripts.ContentFolder is not null
        ? LooseScripts.Misses(ScriptsFolder, SEARCH_PATH_LIST, moduleName)
        : ModuleTable.Misses(BundleName + BrisaAssetBundleConfig.assetBundleExt, ModulePrefix, SEARCH_PATH_LIST, moduleName);

    private static Dictionary<string, byte[]> ReadBundle()
    {
        var table = new Dictionary<string, byte[]>();
        string path = BundlePath;
        var bundle = AssetBundle.LoadFromFile(path, 0, AssetBundleEncrypt.getOffset());
        if (bundle is null)
        {
            Log.Error($"framework script bundle cannot be opened: {path}");
            return table;
        }
        foreach (var name in bundle.GetAllAssetNames())
            if (bundle.LoadAsset<TextAsset>(name) is { } script) table[name] = script.Bytes;
        bundle.Unload(true);
        return table;
    }
}
