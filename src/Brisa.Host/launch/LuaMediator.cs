using System.Globalization;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Lua;
using com.corvane.brisa.orbal;

/// <summary>
/// Binds a Lua view table of the framework environment to its node at creation and forwards the node's
/// life-cycle events to it under the switches of the node's <see cref="LuaComponentMediator"/>.
/// </summary>
public sealed class LuaMediator : Behaviour
{
    public string moduleName = "Global";
    /// <summary>Name the view is bound under; the node's name when empty.</summary>
    public string mediatorName = "";
    /// <summary>Chunk whose first result is the view table; {0} is the module name, {1} the mediator name.</summary>
    public string luaScript = "return require('Utility.BindComponent').Bind('{0}', '{1}')";

    public LuaTable? luaViewComponent;
    public LuaTable? luaBindComponent;
    public bool Suc;
    public LuaComponentMediator? luaComponentController;
    public LuaFunction? wake, start, update, lateTick, fixedTick, onEnable, onDisable, onDestroy, onDestroyInternal, wakeInternal;

    protected override void Awake()
    {
        Reset();
        if (string.IsNullOrEmpty(mediatorName)) mediatorName = Node.Name;
        luaComponentController = new LuaComponentMediator { obj = Node };
        var env = LuaMain.luaenv ?? throw new InvalidOperationException($"LuaMediator on '{Node.Name}' needs the framework environment");
        var results = env.DoString(string.Format(CultureInfo.InvariantCulture, luaScript, moduleName, mediatorName), "chunk");
        if (results.Length == 0)
        {
            Fail("{0}, {1} LuaMediator Wake Failed 1! sceneNode:{2}");
            return;
        }
        if (results[0] is null)
        {
            luaViewComponent = null;
            Fail("{0}, {1} LuaMediator Wake Failed 2! sceneNode:{2}");
            return;
        }
        luaViewComponent = results[0] as LuaTable
            ?? throw new InvalidOperationException($"{moduleName}, {mediatorName}: the view script returned {results[0]!.GetType().Name}, not a table");
        var view = luaViewComponent;
        wake = view.Get<LuaFunction?>("Wake");
        start = view.Get<LuaFunction?>("Start");
        update = view.Get<LuaFunction?>("Update");
        lateTick = view.Get<LuaFunction?>("LateTick");
        fixedTick = view.Get<LuaFunction?>("FixedTick");
        onEnable = view.Get<LuaFunction?>("OnEnable");
        onDisable = view.Get<LuaFunction?>("OnDisable");
        onDestroy = view.Get<LuaFunction?>("OnDestroy");
        onDestroyInternal = view.Get<LuaFunction?>("OnDestroyInternal");
        wakeInternal = view.Get<LuaFunction?>("WakeInternal");
        if (wakeInternal is null)
            throw new InvalidOperationException($"{moduleName}, {mediatorName}: the view table has no WakeInternal");
        wakeInternal.Call(view, luaComponentController);
        Suc = true;
        if (luaComponentController.bWake) wake?.Call(view);
    }

    private void Fail(string format) =>
        Log.Write(new LogEntry(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, moduleName, mediatorName, Node.Name), "") { Context = Node });

    /// <summary>Forgets the binding: view tables, result, switch set and every function reference.</summary>
    public void Reset()
    {
        luaViewComponent = null;
        luaBindComponent = null;
        Suc = false;
        luaComponentController = null;
        wake = start = update = lateTick = fixedTick = onEnable = onDisable = onDestroy = onDestroyInternal = wakeInternal = null;
    }

    private bool Forwards(LuaFunction? f, bool? on) => Suc && f is not null && on == true;

    protected override void Start()
    {
        if (Forwards(start, luaComponentController?.bStart)) start!.Call(luaViewComponent);
    }

    protected override void Update()
    {
        if (Forwards(update, luaComponentController?.bUpdate)) update!.Call(luaViewComponent);
    }

    protected override void FixedUpdate()
    {
        if (Forwards(fixedTick, luaComponentController?.bFixedTick)) fixedTick!.Call(luaViewComponent);
    }

    protected override void LateUpdate()
    {
        if (Forwards(lateTick, luaComponentController?.bLateTick)) lateTick!.Call(luaViewComponent);
    }

    protected override void OnEnable()
    {
        if (Forwards(onEnable, luaComponentController?.bOnEnable)) onEnable!.Call(luaViewComponent);
    }

    protected override void OnDisable()
    {
        if (LuaMain.luaenv is not null && Forwards(onDisable, luaComponentController?.bOnDisable)) onDisable!.Call(luaViewComponent);
    }

    protected override void OnDestroy()
    {
        if (!Suc) return;
        if (onDestroyInternal is null)
        {
            Log.Error("Lua Error, onDestroyInternal == null");
            return;
        }
        onDestroyInternal.Call(luaViewComponent);
        if (luaComponentController!.bOnDestory) onDestroy?.Call(luaViewComponent);
    }
}
