using System.Collections;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
using Brisa.Engine.Messaging;
using Brisa.Engine.Overlay;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Engine.Settings;
using Brisa.Engine.Tasks;
using Brisa.Engine.Time;

namespace Brisa.Engine;

/// <summary>
/// The engine: scenes of nodes, the frame loop and the services components use. Headless and
/// deterministic: <see cref="Step"/> runs one frame of the given length. Frame order: input, platform
/// messages and log delivery; Start of components made since; physics steps (FixedUpdate, world step, contacts,
/// physics-step tasks); Start of components made in them; pointer dispatch; Update; tasks and timed invocations; animation; LateUpdate; deferred
/// destruction; layout, meshes, cameras, overlays and immediate-mode GUI; end-of-frame tasks; pacing.
/// </summary>
public sealed class GameEngine : IDisposable
{
    // Flows with the execution context, so work a thread starts (threads, tasks, socket callbacks) keeps its engine.
    // Contexts hold the engine's slot, not the engine: a disposed engine empties its slot and can be collected
    // although captured contexts outlive it.
    private static readonly AsyncLocal<Slot?> _current = new();
    private readonly Slot _slot;
    private static volatile GameEngine? _lastCreated;

    private readonly BehaviourList _fixedUpdate = new(), _update = new(), _lateUpdate = new(), _onGui = new();
    private List<Behaviour> _startPending = [], _startSpare = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<SceneContainer> _loadedScenes = [];
    private long _creationCounter;
    private Rendering.Font? _defaultFont;
    private bool _defaultFontSearched;
    private bool _disposed;

    /// <summary>Creates an engine and makes it <see cref="Current"/> on this thread.</summary>
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _slot = new Slot(this);
        var previous = _current.Value;
        bool first = CurrentOrNull is null;
        if (first) Logging.Log.HandOver(Log);
        // Current from the start, so what the services log while they open reaches this engine.
        _current.Value = _slot;
        try
        {
            Paths = new AppPaths(options);
            Time = new EngineTime();
            Tasks = new TaskRunner(Time);
            Input = new InputState();
            Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
            Calls = new CallRecorder();
            Platform = new PlatformInfo(Calls);
            Messages = new NodeMessageQueue();
            Java = new JavaBridge(Calls, Messages, Screen, Platform, Paths, Quit);
            Gui = new ImmediateGui();
            Settings = new StoredSettings(Paths.SettingsFile);
            PersistentScene = new SceneContainer("DontDestroyOnLoad");
            ActiveScene = new SceneContainer(options.FirstSceneName);
            _loadedScenes.Add(ActiveScene);
            _loadedScenes.Add(PersistentScene);
        }
        catch
        {
            // A half-built engine must not stay current nor keep what was written before any engine existed.
            _current.Value = previous;
            _slot.Engine = null;
            if (first) Logging.Log.HandBack(Log);
            throw;
        }
        _lastCreated = this;
    }

    private sealed class Slot(GameEngine engine)
    {
        public GameEngine? Engine = engine;
    }

    /// <summary>
    /// The engine that new nodes join and static facades (the log, layers, ...) act on when none is named: the last one
    /// created or stepped on this thread or by the code that started this thread's work, else the last one created anywhere.
    /// </summary>
    public static GameEngine Current => CurrentOrNull ?? throw new InvalidOperationException("no engine has been created");

    /// <summary><see cref="Current"/>, or null while no engine exists.</summary>
    internal static GameEngine? CurrentOrNull => _current.Value?.Engine ?? _lastCreated;

    /// <summary>The node layers and their names.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The sorting layers renderers draw in.</summary>
    public Rendering.SortingLayerTable SortingLayers { get; } = new();

    /// <summary>The engine's default font (see <see cref="Rendering.Font.Default"/>), loaded on first use.</summary>
    internal Rendering.Font? DefaultFont
    {
        get
        {
            if (!_defaultFontSearched) (_defaultFont, _defaultFontSearched) = (Rendering.Font.LoadDefault(), true);
            return _defaultFont;
        }
    }

    /// <summary>The asset bundles open in this engine.</summary>
    public OpenBundles Bundles { get; } = new();

    /// <summary>This engine's log stream; <see cref="Logging.Log"/> writes to the current engine's.</summary>
    public LogStream Log { get; } = new();

    public EngineTime Time { get; }
    public TaskRunner Tasks { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public PlatformInfo Platform { get; }
    public AppPaths Paths { get; }
    public StoredSettings Settings { get; }
    /// <summary>Record of calls to stand-in facilities (Java bridge, video, audio, open URL, ...).</summary>
    public CallRecorder Calls { get; }
    /// <summary>The stand-in for the phone's Java layer.</summary>
    public JavaBridge Java { get; }
    /// <summary>Messages from the platform to named nodes, delivered at the start of a frame.</summary>
    public NodeMessageQueue Messages { get; }
    /// <summary>Immediate-mode GUI buttons of the current frame.</summary>
    public ImmediateGui Gui { get; }
    /// <summary>Extension points of the frame for physics, UI, animation and rendering.</summary>
    public FrameHooks Hooks { get; } = new();
    public ExecutionOrder ExecutionOrder { get; } = new();
    /// <summary>Window back end, or null when headless.</summary>
    public IEngineBackend? Backend { get; set; }

    /// <summary>The scene new root nodes join.</summary>
    public SceneContainer ActiveScene { get; internal set; }
    /// <summary>The scene of nodes that survive scene loads.</summary>
    public SceneContainer PersistentScene { get; }
    public IReadOnlyList<SceneContainer> LoadedScenes => _loadedScenes;
    /// <summary>The loaded scenes, for the scene manager to add and remove.</summary>
    internal List<SceneContainer> LoadedSceneList => _loadedScenes;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    internal long NextCreationOrder() => ++_creationCounter;

    /// <summary>Runs one frame of <paramref name="seconds"/> (unscaled).</summary>
    public void Step(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a frame lasts 0 seconds or more");
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current.Value = _slot;
        Time.BeginFrame(seconds);

        Backend?.PollInput(this);
        Input.BeginFrame();
        Gui.BeginFrame(Input, Screen);
        Hooks.Run(FrameHook.Input, this);
        Messages.Deliver(this);
        Log.Deliver();

        // Components made since the last frame start before their first physics step as well as before Update.
        RunStarts();
        while (Time.TryBeginFixedStep())
        {
            RunList(_fixedUpdate, PhaseMask.FixedUpdate);
            Hooks.Run(FrameHook.PhysicsWorldStep, this);
            Hooks.Run(FrameHook.PhysicsContacts, this);
            Tasks.ResumeFixedWaits();
            Time.InFixedStep = false;
        }

        RunStarts();
        Hooks.Run(FrameHook.PointerDispatch, this);
        RunList(_update, PhaseMask.Update);
        Tasks.ResumeFrameWaits();
        Tasks.RunInvocations();
        Hooks.Run(FrameHook.Animation, this);
        RunList(_lateUpdate, PhaseMask.LateUpdate);
        DestroyQueued();

        Hooks.Run(FrameHook.LayoutRebuild, this);
        Hooks.Run(FrameHook.MeshRebuild, this);
        Backend?.BeginRender(this);
        Hooks.Run(FrameHook.CameraRender, this);
        Hooks.Run(FrameHook.OverlayRender, this);
        RunList(_onGui, PhaseMask.OnGui);
        Backend?.EndRender(this);

        Tasks.ResumeEndOfFrameWaits();
        Backend?.EndFrame(this);
    }

    /// <summary>Steps frames with the real elapsed time until the back end asks to close, <see cref="Quit"/> is called, or <paramref name="maxFrames"/> ran.</summary>
    public int Run(IEngineBackend backend, int maxFrames = -1)
    {
        Backend = backend;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!backend.CloseRequested && !QuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            double now = clock.Elapsed.TotalSeconds;
            Step(now - last);
            last = now;
            frames++;
        }
        // A closed window ends the application.
        if (backend.CloseRequested) Quit();
        return frames;
    }

    private void RunList(BehaviourList list, PhaseMask phase)
    {
        list.BeginRun();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.Runs) continue;
                try
                {
                    switch (phase)
                    {
                        case PhaseMask.Update: b.CallUpdate(); break;
                        case PhaseMask.LateUpdate: b.CallLateUpdate(); break;
                        case PhaseMask.FixedUpdate: b.CallFixedUpdate(); break;
                        case PhaseMask.OnGui: b.CallOnGui(Gui); break;
                    }
                }
                catch (Exception e) { Log.Write(LogEntry.FromException(e, b)); }
            }
        }
        finally { list.EndRun(); }
    }

    private void RunStarts()
    {
        if (_startPending.Count == 0) return;
        var list = _startPending;
        _startPending = _startSpare;
        list.Sort(StartComparer.Instance);
        foreach (var b in list)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.Live) { _startPending.Add(b); continue; }
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { Log.Write(LogEntry.FromException(e, b)); }
        }
        list.Clear();
        _startSpare = list;
    }

    private sealed class StartComparer : IComparer<Behaviour>
    {
        public static readonly StartComparer Instance = new();
        public int Compare(Behaviour? a, Behaviour? b) =>
            a!.ExecutionOrder != b!.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    /// <summary>Files a new component under its order and per-frame callbacks (no life-cycle call).</summary>
    internal void Register(Component component)
    {
        component.CreationOrder = NextCreationOrder();
        component.ExecutionOrder = ExecutionOrder.Get(component.GetType());
        if (component is not Behaviour b) return;
        b.Phases = PhaseMaskCache.For(b.GetType());
        if ((b.Phases & PhaseMask.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((b.Phases & PhaseMask.Update) != 0) _update.Add(b);
        if ((b.Phases & PhaseMask.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((b.Phases & PhaseMask.OnGui) != 0) _onGui.Add(b);
        _startPending.Add(b);
    }

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);

    /// <summary>Runs the deferred destruction of everything destroyed so far (OnDisable, then OnDestroy, then removal).</summary>
    private void DestroyQueued()
    {
        if (_destroyQueue.Count == 0) return;
        // OnDestroy may destroy more; those are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneNode node: DestroyNode(node); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        _destroyQueue.Clear();
        _fixedUpdate.Compact();
        _update.Compact();
        _lateUpdate.Compact();
        _onGui.Compact();
    }

    private void DestroyNode(SceneNode node)
    {
        if (node.IsDestroyed) return;
        DisableTree(node);
        DestroyTree(node);
        node.Detach();
    }

    private static void DisableTree(SceneNode node)
    {
        for (int i = 0; i < node.ComponentList.Count; i++) node.ComponentList[i].MakeNotLive();
        for (int i = 0; i < node.ChildList.Count; i++) DisableTree(node.ChildList[i]);
    }

    private void DestroyTree(SceneNode node)
    {
        node.IsDestroyed = true;
        for (int i = 0; i < node.ComponentList.Count; i++)
        {
            var c = node.ComponentList[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is Behaviour b) Tasks.Release(b);
            if (c.Awoken)
            {
                try { c.CallOnDestroy(); } catch (Exception e) { Log.Write(LogEntry.FromException(e, c)); }
            }
        }
        for (int i = 0; i < node.ChildList.Count; i++) DestroyTree(node.ChildList[i]);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.MakeNotLive();
        c.IsDestroyed = true;
        if (c is Behaviour b) Tasks.Release(b);
        if (c.Awoken)
        {
            try { c.CallOnDestroy(); } catch (Exception e) { Log.Write(LogEntry.FromException(e, c)); }
        }
        c.Node.ComponentList.Remove(c);
    }

    /// <summary>Copies a node and its subtree (components with their fields; references inside the tree point at the copies) and names the copy "name(Clone)".</summary>
    public SceneNode Instantiate(SceneNode original, SceneNode? parent = null, bool keepWorld = false) =>
        NodeCopier.Copy(this, original, parent, keepWorld);

    /// <summary>Starts a task owned by <paramref name="owner"/>.</summary>
    public EngineTask StartTask(Behaviour owner, IEnumerator routine) => Tasks.Start(owner, routine);

    /// <summary>Moves a root node (and its subtree) into the scene that survives scene loads.</summary>
    public void DontDestroyOnLoad(SceneNode node)
    {
        var root = node.Root;
        if (root != node) Log.Write(new LogEntry(LogLevel.Warning, $"DontDestroyOnLoad applies to root nodes; moving the root '{root.Name}' of '{node.Name}'.", ""));
        root.MoveToScene(PersistentScene);
    }

    /// <summary>Replaces the active scene by a new empty one; the old scene's roots are destroyed at the end of the frame and the scene clock restarts.</summary>
    public SceneContainer LoadEmptyScene(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) EngineObject.Destroy(root);
        old.IsLoaded = false;
        _loadedScenes.Remove(old);
        ActiveScene = new SceneContainer(name);
        _loadedScenes.Insert(0, ActiveScene);
        Time.ResetSceneClock();
        return ActiveScene;
    }

    /// <summary>
    /// Finds a node: "/A/B" is a path from a root; a plain name is searched depth first through the
    /// loaded scenes (the active scene first). Inactive nodes are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public SceneNode? FindNode(string nameOrPath, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath[0] == '/')
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var scene in _loadedScenes)
                foreach (var root in scene.Roots)
                {
                    if (root.Name != parts[0] || root.IsDestroyed) continue;
                    var node = root.Find(string.Join('/', parts.Skip(1)));
                    if (node is not null && (includeInactive || node.ActiveInHierarchy)) return node;
                }
            return null;
        }
        foreach (var scene in _loadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, nameOrPath, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneNode? FindByName(SceneNode node, string name, bool includeInactive)
    {
        if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy)) return null;
        if (node.Name == name) return node;
        foreach (var child in node.ChildList)
        {
            var found = FindByName(child, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of a type (class, base or interface) in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _loadedScenes)
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>First component of a type in the loaded scenes, or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _loadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Tells every component the application is pausing or resuming.</summary>
    public void BroadcastPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));

    /// <summary>Tells every component the application gained or lost focus.</summary>
    public void BroadcastFocus(bool focused) => Broadcast(c => c.CallOnApplicationFocus(focused));

    /// <summary>Asks the loop to stop; components hear OnApplicationQuit and the stored settings are saved.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(c => c.CallOnApplicationQuit());
        Settings.Save();
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in FindComponents<Component>(includeInactive: true))
        {
            if (!c.Awoken || c.IsDestroyed) continue;
            try { call(c); } catch (Exception e) { Log.Write(LogEntry.FromException(e, c)); }
        }
    }

    /// <summary>Quits, destroys every node of every loaded scene (OnDisable, then OnDestroy) and retires the engine.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Quit();
        _current.Value = _slot;
        foreach (var scene in _loadedScenes.ToArray())
            foreach (var root in scene.RootNodes.ToArray())
                EngineObject.Destroy(root);
        DestroyQueued();
        _disposed = true;
        _slot.Engine = null;
        if (_current.Value == _slot) _current.Value = null;
        if (_lastCreated == this) _lastCreated = null;
    }
}
