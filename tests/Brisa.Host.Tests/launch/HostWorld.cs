using System.Diagnostics;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Host.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Launch;

/// <summary>Tests that share the host's class-wide state (environments, proxy tables, settings) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostStateCollection
{
    public const string Name = "host class-wide state";
}

/// <summary>
/// A content folder of scripts written by the test and the App's first scene, its bundles built by the bundler into the packaged folder
/// of a fresh engine, and the host's class-wide state reset around the test.
/// </summary>
public sealed class HostWorld : IDisposable
{
    private readonly LogCapture capture;

    public HostWorld(IReadOnlyDictionary<string, string>? scripts = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        Root = Directory.CreateTempSubdirectory("brisa-host-").FullName;
        HostState.Reset();
        Log.EchoToConsole = false;
        Log.Deliver();
        capture = new LogCapture();
        Engine = new GameEngine(new EngineOptions
        {
            DataPath = Path.Combine(Root, "data"),
            PersistentDataPath = Path.Combine(Root, "persistent"),
            StreamingAssetsPath = Path.Combine(Root, "packaged"),
            TemporaryCachePath = Path.Combine(Root, "temp"),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Directory.CreateDirectory(Engine.Paths.PersistentDataPath);
        File.WriteAllText(Path.Combine(Content, "bundles.json"), BundlesJson);
        WriteScripts(scripts ?? SampleScripts);
        WriteScripts(new Dictionary<string, string> { [FirstScene] = File.ReadAllText(Path.Combine(RepositoryFolders.Root, "src", "Brisa.Host", "launch", "Boot.json")) });
        Bootstrap = new HostBootstrap { ContentFolder = Content };
    }

    public string Root { get; }
    public string Content => Directory.CreateDirectory(Path.Combine(Root, "content")).FullName;
    public GameEngine Engine { get; }
    public HostBootstrap Bootstrap { get; }
    public IReadOnlyList<LogEntry> Logged => capture.Entries;

    public bool LoggedError(string text) => capture.Contains(LogLevel.Error, text);

    /// <summary>Errors delivered so far, one per line.</summary>
    public string Errors => string.Join("\n", Logged.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));

    /// <summary>Scripts of both environments: game/... and framework/... paths relative to the content folder.</summary>
    public void WriteScripts(IReadOnlyDictionary<string, string> scripts)
    {
        foreach (var (path, text) in scripts)
        {
            var file = Path.Combine(Content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    /// <summary>Both start steps: the bundles into the packaged folder, then the first scene.</summary>
    public void BuildAndLoadFirstScene()
    {
        var built = Bootstrap.BuildBundles(Engine.Paths.StreamingAssetsPath);
        Bootstrap.LoadFirstScene(Engine, built);
    }

    /// <summary>Builds the bundles and the scene, then steps until both environments booted.</summary>
    public void Boot()
    {
        BuildAndLoadFirstScene();
        StepUntil(() => GameGlobal("booted") is true, "the game scripts to boot");
    }

    /// <summary>Runs frames of <paramref name="seconds"/> until <paramref name="condition"/> holds (bundles load on worker threads).</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 1.0 / 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"waited for {what}; errors:\n{Errors}");
            Step(seconds);
            Thread.Sleep(1);   // bundles open on worker threads; give them the processor between frames
        }
    }

    public void Step(double seconds = 1.0 / 30, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(seconds);
        Log.Deliver();
    }

    /// <summary>A global of the game environment, or null when there is none.</summary>
    public object? GameGlobal(string name) => veskLaunch.luaenv?.Globals[name];

    /// <summary>A global of the framework environment.</summary>
    public object? FrameworkGlobal(string name) => LuaMain.luaenv?.Globals[name];

    public void Dispose()
    {
        Engine.Dispose();
        capture.Dispose();
        HostState.Reset();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The host's first scene, copied from the repository to this path of the test's content as its own.</summary>
    public const string FirstScene = "boot/Boot.json";

    public const string BundlesJson = """
        { "bundles": [
          { "name": "boot.ab", "sources": [ { "from": "boot", "type": "Scene", "to": "assets/scenes" } ] },
          { "name": "lua.ab", "sources": [ { "from": "game", "include": ["**/*.lua"], "type": "TextAsset", "to": "assets/lua", "suffix": ".bytes" } ] },
          { "name": "lua_brisa.ab", "sources": [ { "from": "framework", "include": ["**/*.lua"], "type": "TextAsset", "to": "assets/lua_brisa", "suffix": ".bytes" } ] }
        ] }
        """;

    /// <summary>Minimal entry modules: the game counts its ticks in globals, the framework restarts the game on "RestartPatch".</summary>
    public static readonly Dictionary<string, string> SampleScripts = new()
    {
        ["game/HotFix.lua"] = "hotfixRan = true",
        ["game/MainNew.lua"] = """
            updates, fixedTicks, lateTicks, version = 0, 0, 0, 1
            local M = {}
            function M.Main() booted = true end
            function M.Update(dt, udt) updates = updates + 1 lastDt = dt lastUnscaled = udt end
            function M.FixedTick(step) fixedTicks = fixedTicks + 1 lastStep = step end
            function M.LateTick() lateTicks = lateTicks + 1 end
            return M
            """,
        ["framework/Main.lua"] = """
            frames, restarts = 0, 0
            local M = {}
            function M.GetBRISAFramework() return { name = "test" } end
            function M.Main(mediator)
              mainMediator = mediator
              CS.com.corvane.brisa.orbal.LuaConnectProxy.SetBrisaEvent("RestartPatch", function(name, param)
                restarts = restarts + 1
                restartArgs = name .. "|" .. param
                CS.veskLaunch.Instance:ReLaunch()
              end)
            end
            function M.Update() frames = frames + 1 end
            return M
            """,
        ["framework/Utility/BindComponent.lua"] = """
            local M = {}
            function M.Bind(moduleName, mediatorName)
              local view = { module = moduleName, name = mediatorName, updates = 0 }
              function view.WakeInternal(self, mediator) self.mediator = mediator bound = bound or {} bound[mediatorName] = self end
              function view.OnDestroyInternal(self) destroyedInternal = mediatorName end
              function view.Update(self) self.updates = self.updates + 1 end
              function view.OnDestroy(self) destroyed = mediatorName end
              return view
            end
            return M
            """,
    };
}
