using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Components;

/// <summary>
/// Something attached to a scene node. Life cycle: Awake once when the node is first active in the
/// hierarchy, OnEnable/OnDisable each time the component becomes live or stops being live, OnDestroy once.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneNode? _node;

    internal long CreationOrder;
    internal int ExecutionOrder;
    internal bool Awoken;
    /// <summary>True while OnEnable has run and OnDisable has not (the component is live).</summary>
    internal bool Live;

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node => _node ?? throw new InvalidOperationException($"component {GetType().Name} is not attached to a node");

    internal void Attach(SceneNode node) => _node = node;

    /// <summary>The node's transform.</summary>
    public Transform Transform => Node.Transform;

    /// <summary>The engine that runs the node.</summary>
    public GameEngine Engine => Node.Engine;

    /// <summary>The component shares its node's name.</summary>
    public override string Name { get => _node?.Name ?? ""; set { if (_node is not null) _node.Name = value; } }

    /// <summary>Whether the component wants to be live when its node is active; plain components always do.</summary>
    internal virtual bool WantsLive => true;

    /// <summary>True when the component is enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public string Tag => Node.Tag;
    public bool CompareTag(string tag) => Node.Tag == tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Node.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => Node.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Calls the named method on every component of this node.</summary>
    public int SendMessage(string method, object? argument = null) => Node.SendMessage(method, argument);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>A child of the node was added, removed or moved.</summary>
    protected virtual void OnChildrenChanged() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnChildrenChanged() => OnChildrenChanged();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    private protected override void RequestDestroy()
    {
        if (this is Transform)
        {
            Log.Error($"Destroying the transform of '{Name}' is not allowed; destroy the node instead.");
            return;
        }
        IsDestroyPending = true;
        Node.Engine.QueueDestroy(this);
    }

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        try { Awake(); } catch (Exception e) { Log.Exception(e, this); }
    }

    internal void MakeLive()
    {
        if (Live || IsDestroyed) return;
        Live = true;
        try { OnEnable(); } catch (Exception e) { Log.Exception(e, this); }
    }

    internal void MakeNotLive()
    {
        if (!Live) return;
        Live = false;
        try { OnDisable(); } catch (Exception e) { Log.Exception(e, this); }
        WentNotLive();
    }

    /// <summary>Hook for subclasses inside the engine that must react after OnDisable (tasks).</summary>
    internal virtual void WentNotLive() { }

    /// <summary>Brings the component's live state in line with its node and enabled flag.</summary>
    internal void Refresh()
    {
        if (IsDestroyed) return;
        if (Node.ActiveInHierarchy)
        {
            RunAwake();
            if (WantsLive && !IsDestroyed) MakeLive();
            else MakeNotLive();
        }
        else MakeNotLive();
    }
}
