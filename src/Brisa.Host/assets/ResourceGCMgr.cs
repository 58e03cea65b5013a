using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Overlay;
using Brisa.Engine.Serialization;
using Brisa.Host.Assets;
using Brisa.Lua;
using com.corvane.brisa.orbal;

/// <summary>
/// Developer overlay, present only when the marker file "open_res_gc" is in the writable data folder: buttons
/// for Lua leak checks and full collections of both environments and for collecting unused assets.
/// </summary>
[Authorable]
public sealed class ResourceGCMgr : Behaviour
{
    /// <summary>Marker file name in the writable data folder.</summary>
    public const string MarkerFile = "open_res_gc";

    public bool active;
    /// <summary>State of the leak checks of the game environment and the framework environment.</summary>
    public (LuaLeakCheck Game, LuaLeakCheck Framework) data = (new LuaLeakCheck(), new LuaLeakCheck());

    protected override void Start()
    {
        if (!File.Exists(Engine.Paths.PersistentDataPath + "/" + MarkerFile))
        {
            Destroy(Node);
            return;
        }
        Engine.DontDestroyOnLoad(Node);
        active = true;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!active) return;
        float top = Engine.Screen.Height - 40;
        if (gui.Button(Cell(0, top), "Lua Leak Check")) Report(veskLaunch.luaenv, env => data.Game.Run(env, "Lua"));
        if (gui.Button(Cell(1, top), "BRISA Lua Leak Check")) Report(LuaMain.luaenv, env => data.Framework.Run(env, "BRISA Lua"));
        top -= 40;
        if (gui.Button(Cell(0, top), "Assets GC")) CollectUnusedAssets();
        if (gui.Button(Cell(1, top), "Lua GC")) Report(veskLaunch.luaenv, env => { env.FullGc(); return $"Lua GC: {env.MemoryInUse} bytes"; });
        if (gui.Button(Cell(2, top), "BRISA Lua GC")) Report(LuaMain.luaenv, env => { env.FullGc(); return $"BRISA Lua GC: {env.MemoryInUse} bytes"; });
    }

    private static Rect Cell(int column, float top) => new(10 + column * 190, top, 180, 32);

    private static void Report(LuaEnv? env, Func<LuaEnv, string> action)
    {
        if (env is null) Log.Warning("no Lua environment to check");
        else Log.Info(action(env));
    }

    // Assets without references are reclaimed by the runtime's collector; unloaded bundles release their files.
    private static void CollectUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Log.Info("Assets GC done");
    }
}
