using System.Collections;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Serialization;
using Brisa.Engine.Tasks;
using Brisa.Host.Assets;
using Brisa.Host.Bridge;
using Brisa.Host.Data;
using Brisa.Host.Launch;
using Brisa.Host.Net.Http;
using Brisa.Lua;
using Brisa.Lua.Binding;
using Brisa.Lua.Modules;
using com.corvane.brisa.orbal;
using JsonAutomaticColor;

/// <summary>
/// The game's launcher: owns the game Lua environment, serves its modules from the "lua" bundle, boots
/// "MainNew" once the asset manager is ready, forwards every tick, pause, focus and quit to it, keeps the
/// system status bar's colour in line with the screen, and reboots the environment on request.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class veskLaunch : Behaviour
{
    /// <summary>Module name of the game's entry.</summary>
    public const string EntryModule = "MainNew";

    /// <summary>Module name of the optional hot-fix chunk run before boot.</summary>
    public const string HotfixModule = "HotFix";

    /// <summary>The name the game's scripts require the data module by.</summary>
    public const string DataModule = "datamanager";

    /// <summary>Module name of the progress slider's native functions.</summary>
    public const string SliderModule = "uislider";

    /// <summary>Name of the session manager component, added by name when its assembly is loaded.</summary>
    public const string SessionManagerType = "MarloClientManager";

    /// <summary>Scaled seconds between a reboot request and the disposal of the environment.</summary>
    public const float RebootDelay = 0.5f;

    /// <summary>The game environment, or null.</summary>
    public static LuaEnv? luaenv { get => HostState.Current.GameEnv; set => HostState.Current.GameEnv = value; }
    /// <summary>Prefix of every module key.</summary>
    public static string luaAssetbundlePath { get => HostState.Current.LuaModulePrefix; set => HostState.Current.LuaModulePrefix = value; }
    /// <summary>Folders tried after the prefix itself, in order.</summary>
    [LuaIgnore] public static readonly string[] SEARCH_PATH_LIST = ["common", "engine", "libs"];
    /// <summary>End-of-frame counter of the status-bar loop.</summary>
    [LuaIgnore] public static int tmpProgress { get => HostState.Current.StatusBarFrames; set => HostState.Current.StatusBarFrames = value; }
    /// <summary>The status bar was hidden and not shown since.</summary>
    [LuaIgnore] public static bool isHidebar { get => HostState.Current.StatusBarHidden; set => HostState.Current.StatusBarHidden = value; }

    /// <summary>The launcher that created the current game environment (the framework's restart flow calls <see cref="ReLaunch"/> on it).</summary>
    public static veskLaunch? Instance { get => HostState.Current.Launcher; private set => HostState.Current.Launcher = value; }

    /// <summary>Raised after the entry module's "Main" returned: the game is running.</summary>
    [LuaIgnore] public static event Action? Booted { add => HostState.Current.Booted += value; remove => HostState.Current.Booted -= value; }

    /// <summary>True from <see cref="Reboot"/> until <see cref="ReLaunch"/>: the game scripts are on their way down.</summary>
    [LuaIgnore] public bool IsRebooting { get; private set; }

    public bool useAssetBundle = true;
    public bool useLuaAB;
    [LuaIgnore] public Dictionary<string, byte[]> luaDic = new();
    [LuaIgnore] public LuaFunction? luaFuncUpdate, luaFuncFixedTick, luaFuncLateTick, onApplicationQuit, onApplicationPause, onApplicationFocus;
    [LuaIgnore] public Color lastColor = Color.Black;
    private readonly WaitForEndOfFrame endOfFrame = WaitForEndOfFrame.Instance;

    /// <summary>The status-bar loop's switch.</summary>
    public static bool IsSetStatusBar { get => SafeAreaAdapter.isSetStatusBar; set => SafeAreaAdapter.isSetStatusBar = value; }

    public static void TestHotfixFunc() { }
    public void TestHotfixFunc2() { }

    protected override void Awake()
    {
        Instance = this;
        Log.Enabled = true;
        Engine.Screen.SleepTimeout = -1;
        Engine.Platform.RunInBackground = true;
        Engine.Time.TargetFrameRate = 30;
        Engine.Input.MultiTouchEnabled = false;
        lastColor = Color.Black;
        Engine.DontDestroyOnLoad(Node);
        StartTask(StatusBarLoop());
    }

    protected override void Start() => StartSequence();

    /// <summary>Runs the start sequence again: reads the (possibly patched) script bundle and boots a fresh environment.</summary>
    public void ReLaunch()
    {
        IsRebooting = false;
        HostState.Current.BeginLaunch();
        StartSequence();
    }

    private void StartSequence()
    {
        Instance = this;
        if (AssetBundleConfig.useLuaAssetBundle) StartTask(LoadLuaBundle());
        else SetUpEnvironment();
    }

    private IEnumerator LoadLuaBundle()
    {
        string path = AssetBundleConfig.GetPath("lua" + AssetBundleConfig.assetBundleExt);
        var open = AssetBundle.LoadFromFileAsync(path, 0, AssetBundleEncrypt.getOffset());
        yield return new WaitUntil(() => open.IsDone);
        var bundle = open.AssetBundle;
        if (bundle is null)
        {
            Log.Error($"game script bundle cannot be opened: {path}: {open.Error}");
            yield break;
        }
        var load = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        yield return new WaitUntil(() => load.IsDone);
        luaDic = PairScripts(bundle, load.AllAssets);
        bundle.Unload(true);
        SetUpEnvironment();
    }

    /// <summary>The i-th asset name with the i-th loaded script; by name when some asset did not load as a script.</summary>
    private static Dictionary<string, byte[]> PairScripts(AssetBundle bundle, Brisa.Engine.Scene.EngineObject[] loaded)
    {
        var names = bundle.GetAllAssetNames();
        var table = new Dictionary<string, byte[]>(names.Length);
        bool aligned = loaded.Length == names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            var script = aligned ? loaded[i] as TextAsset : bundle.LoadAsset<TextAsset>(names[i]);
            if (script is not null) table[names[i]] = script.Bytes;
        }
        return table;
    }

    private void SetUpEnvironment()
    {
        if (luaenv is null)
        {
            luaenv = new LuaEnv(HostState.Current.ScriptOptions) { ObjectGone = Brisa.Engine.Scene.EngineObject.IsDestroyedObject };
            luaenv.RemoveFileSearchers();
        }
        luaenv.AddLoader(ReadBytesFromAssetBundle, SearchedFor);
        NativeModules.Register(luaenv);
        luaenv.AddBuiltin(DataModule, LuaDataManager.LuaopenDataManager);
        luaenv.AddBuiltin(SliderModule, Brisa.Host.UI.UISliderControl.LuaopenUISlider);
        // The hot-fix chunk is optional: a game without one boots as it is.
        if (FindScript(HotfixModule) is null) Log.Info($"no {HotfixModule} module; the game boots without hot fixes");
        else
        {
            try { luaenv.DoString($"require '{HotfixModule}'", "chunk"); }
            catch (LuaException e) { LuaCallError.Log(HotfixModule, e); }
        }
        if (GetComponent<WebRequestManager>() is null) Node.AddComponent<WebRequestManager>();
        AddSessionManager();
        AssetManager.Initialize(OnAssetManagerReady);
    }

    private void AddSessionManager()
    {
        var type = HostTypes.FindComponent(SessionManagerType);
        if (type is null)
        {
            Log.Warning($"{SessionManagerType} is not available; the launcher runs without the session manager");
            return;
        }
        if (Node.GetComponent(type) is null) Node.AddComponent(type);
    }

    /// <summary>Boots when the asset manager reports no error; otherwise logs the error and Lua stays unbooted.</summary>
    internal void OnAssetManagerReady(string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error(error);
            return;
        }
        LuaMain.Clear();
        if (GetComponent<ReadingColorTable>() is null) Node.AddComponent<ReadingColorTable>();
        // A script that fails to load or raises in Main is the game's error, logged like every call into Lua.
        try { Boot(); }
        catch (Exception e) when (e is LuaException or InvalidOperationException) { LuaCallError.Log(EntryModule, e); }
    }

    private void Boot()
    {
        var results = luaenv!.DoString($"return require '{EntryModule}'", "chunk");
        var entry = results.Length > 0 ? results[0] as LuaTable : null;
        if (entry is null) throw new InvalidOperationException($"module '{EntryModule}' did not return a table");
        luaFuncUpdate = entry.Get<LuaFunction?>("Update");
        luaFuncFixedTick = entry.Get<LuaFunction?>("FixedTick");
        luaFuncLateTick = entry.Get<LuaFunction?>("LateTick");
        onApplicationQuit = entry.Get<LuaFunction?>("onApplicationQuit");
        onApplicationPause = entry.Get<LuaFunction?>("onApplicationPause");
        onApplicationFocus = entry.Get<LuaFunction?>("onApplicationFocus");
        var main = entry.Get<LuaFunction?>("Main") ?? throw new InvalidOperationException($"module '{EntryModule}' has no function 'Main'");
        main.Call();
        HostState.Current.Booted?.Invoke();
    }

    /// <summary>The game's module loader: the name's script from the module table (or the loose scripts in development mode); null after logging "{0} not found".</summary>
    [LuaIgnore]
    public byte[]? ReadBytesFromAssetBundle(ref string filePath)
    {
        var script = AssetBundleConfig.useLuaAssetBundle
            ? ModuleTable.Find(luaDic, luaAssetbundlePath, SEARCH_PATH_LIST, filePath, ScriptsFolder)
            : LooseScripts.Read(ScriptsFolder, SEARCH_PATH_LIST, filePath);
        if (script is null) return null;
        filePath = script.ChunkName;
        return script.Bytes;
    }

    /// <summary>The content folder the game's scripts come from, which names them in errors.</summary>
    private const string ScriptsFolder = "game";

    private ModuleScript? FindScript(string moduleName) => AssetBundleConfig.useLuaAssetBundle
        ? ModuleTable.Locate(luaDic, luaAssetbundlePath, SEARCH_PATH_LIST, moduleName, ScriptsFolder)
        : LooseScripts.Locate(ScriptsFolder, SEARCH_PATH_LIST, moduleName);

    private IEnumerable<string> SearchedFor(string moduleName) => AssetBundleConfig.useLuaAssetBundle
        ? ModuleTable.Misses("lua" + AssetBundleConfig.assetBundleExt, luaAssetbundlePath, SEARCH_PATH_LIST, moduleName)
        : LooseScripts.Misses(ScriptsFolder, SEARCH_PATH_LIST, moduleName);

    protected override void Update()
    {
        if (luaenv is null) return;
        luaenv.Tick();
        if (luaFuncUpdate is null) return;
        try { luaFuncUpdate.Call(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime); }
        catch (Exception e) { LuaCallError.Log("luaUpdate", e); }
    }

    protected override void FixedUpdate()
    {
        if (luaenv is null || luaFuncFixedTick is null) return;
        try { luaFuncFixedTick.Call((float)Engine.Time.FixedDeltaTime); }
        catch (Exception e) { LuaCallError.Log("luaFixedTick", e); }
    }

    protected override void LateUpdate()
    {
        if (luaenv is null || luaFuncLateTick is null) return;
        try { luaFuncLateTick.Call(); }
        catch (Exception e) { LuaCallError.Log("luaLateTick", e); }
    }

    protected override void OnApplicationQuit() => Forward(onApplicationQuit, "onApplicationQuit");
    protected override void OnApplicationPause(bool paused) => Forward(onApplicationPause, "onApplicationPause", paused);
    protected override void OnApplicationFocus(bool focused) => Forward(onApplicationFocus, "onApplicationFocus", focused);

    private static void Forward(LuaFunction? f, string call, params object?[] args)
    {
        if (f is null) return;
        try { f.Call(args); }
        catch (Exception e) { LuaCallError.Log(call, e); }
    }

    /// <summary>
    /// Stops forwarding at once, disposes the environment after half a second of game time and restarts the framework's
    /// patch flow; without a framework to run it (no "RestartPatch" handler), relaunches the game itself.
    /// </summary>
    public void Reboot()
    {
        IsRebooting = true;
        ClearEntryReferences();
        StartTask(RebootAfterDelay());
    }

    private IEnumerator RebootAfterDelay()
    {
        yield return new WaitForSeconds(RebootDelay);
        DisposeEnvironment();
        if (LuaConnectProxy.GetBrisaEvent("RestartPatch") is null) ReLaunch();
        else PatchLuaApi.RestartPatch();
    }

    private void ClearEntryReferences() =>
        luaFuncUpdate = luaFuncFixedTick = luaFuncLateTick = onApplicationQuit = onApplicationPause = onApplicationFocus = null;

    private static void DisposeEnvironment()
    {
        try { luaenv?.Dispose(); }
        catch (Exception e) { Log.Error(e.Message + "\n" + e.StackTrace); }
        luaenv = null;
        // The game's handlers are functions of the environment just disposed; the framework must not call them.
        LuaConnectProxy.gameLuaEventDict.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (luaenv is null) return;
        ClearEntryReferences();
        DisposeEnvironment();
    }

    private IEnumerator StatusBarLoop()
    {
        while (true)
        {
            yield return endOfFrame;
            if (SafeAreaAdapter.isSetStatusBar) StatusBarStep(SafeAreaAdapterUtil.IsShowBarStatus());
        }
    }

    /// <summary>One end of frame of the status-bar loop, given whether the status bar shows over the game.</summary>
    internal void StatusBarStep(bool barShown)
    {
        if (barShown)
        {
            if (++tmpProgress >= Engine.Time.TargetFrameRate / 4)
            {
                tmpProgress = 0;
                SendStatusBarColour(StatusBarSample.Read(Engine));
            }
            isHidebar = false;
        }
        else if (!isHidebar)
        {
            NativeBridge.cvHideStatusBar();
            isHidebar = true;
        }
    }

    private void SendStatusBarColour(Color colour)
    {
        if (colour.Equals(lastColor) && SafeAreaAdapter.ScreenSizeChange == 0) return;
        if (SafeAreaAdapter.ScreenSizeChange > 0) SafeAreaAdapter.ScreenSizeChange--;
        lastColor = colour;
        var kind = Engine.Platform.Kind;
        if ((kind == PlatformKind.Android && !SafeAreaAdapterUtil.isEmulator()) || kind == PlatformKind.IPhonePlayer)
            CSBridge.changeStatusBar(colour.A, colour.R, colour.G, colour.B);
    }
}
