using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Messaging;

namespace Brisa.Engine.Scene;

/// <summary>A node of the scene tree: a name, a transform, components and child nodes.</summary>
public sealed class SceneNode : EngineObject
{
    internal readonly List<Component> ComponentList = new(2);
    internal readonly List<SceneNode> ChildList = [];
    private SceneNode? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    /// <summary>Scene of a root node; children take their root's.</summary>
    internal SceneContainer? RootScene;

    /// <summary>Creates a node in <see cref="GameEngine.Current"/>, under <paramref name="parent"/> or as a root of the active scene.</summary>
    public SceneNode(string name = "New Node", SceneNode? parent = null, bool rectFrame = false)
        : this(parent?.Engine ?? GameEngine.Current, name, parent, rectFrame) { }

    /// <summary>Creates a node in <paramref name="engine"/>.</summary>
    public SceneNode(GameEngine engine, string name, SceneNode? parent = null, bool rectFrame = false)
    {
        Engine = engine;
        Name = name;
        Transform = rectFrame ? new RectFrame() : new Transform();
        Transform.Attach(this);
        Transform.CreationOrder = engine.NextCreationOrder();
        ComponentList.Add(Transform);
        if (parent is null)
        {
            RootScene = engine.ActiveScene;
            RootScene.Roots.Add(this);
            _activeInHierarchy = true;
        }
        else
        {
            if (parent.Engine != engine) throw new ArgumentException("the parent belongs to another engine", nameof(parent));
            _parent = parent;
            parent.ChildList.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
            parent.NotifyChildrenChanged();
        }
        Transform.Awoken = true;
        Transform.Live = _activeInHierarchy;
    }

    /// <summary>The engine this node lives in.</summary>
    public GameEngine Engine { get; }

    /// <summary>The node's transform (a <see cref="RectFrame"/> for UI nodes).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The rectangle transform, or null when the node has a plain transform.</summary>
    public RectFrame? RectFrame => Transform as RectFrame;

    public SceneNode? Parent => _parent;
    public IReadOnlyList<SceneNode> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public SceneNode GetChild(int index) => ChildList[index];
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The node at the top of this node's tree.</summary>
    public SceneNode Root { get { var n = this; while (n._parent is not null) n = n._parent; return n; } }

    /// <summary>The scene the node's tree belongs to (null once destroyed).</summary>
    public SceneContainer? Scene => Root.RootScene;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set { LayerNames.Check(value); _layer = value; }
    }

    /// <summary>Sets the layer of this node and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in ChildList) c.SetLayerRecursively(layer);
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            _parent?.NotifyChildrenChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private List<SceneNode> Siblings => _parent?.ChildList ?? RootScene?.Roots ?? [];

    /// <summary>Switches the node on or off; OnEnable/OnDisable cascade to the descendants whose state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActivity();
    }

    /// <summary>Sets the active flag without running callbacks (used while building copies).</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    /// <summary>Re-parents the node. With <paramref name="keepWorld"/> it keeps its world position, rotation and scale.</summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == _parent || IsDestroyed) return;
        if (parent is not null)
        {
            if (parent.Engine != Engine) throw new ArgumentException("the parent belongs to another engine", nameof(parent));
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"cannot make '{Name}' a child of its own descendant '{parent.Name}'");
        }
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        var oldParent = _parent;
        var scene = Scene;
        if (oldParent is not null) oldParent.ChildList.Remove(this);
        else RootScene?.Roots.Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            RootScene = null;
        }
        else
        {
            RootScene = scene ?? Engine.ActiveScene;
            RootScene.Roots.Add(this);
        }
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Maths.Vector3.One;
            Transform.LocalScale = Maths.Vector3.SafeDivide(worldScale, parentScale);
        }
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
        RefreshActivity();
    }

    internal void NotifyChildrenChanged()
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.Awoken || c.IsDestroyed) continue;
            try { c.CallOnChildrenChanged(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the callbacks of what changed.</summary>
    internal void RefreshActivity()
    {
        bool now = _activeSelf && (_parent?._activeInHierarchy ?? true) && !IsDestroyed;
        if (now == _activeInHierarchy && (!now || AllAwoken())) return;
        _activeInHierarchy = now;
        // Indices, not enumerators: callbacks may add components or children while this runs.
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].Refresh();
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActivity();
    }

    private bool AllAwoken()
    {
        foreach (var c in ComponentList) if (!c.Awoken) return false;
        return true;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; Awake and OnEnable run inside this call when the node is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"a node has exactly one transform; cannot add '{type.Name}'", nameof(type));
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new ArgumentException($"cannot create '{type.FullName}'", nameof(type));
        return AddComponent(component);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed node '{Name}'");
        if (component is Transform)
            throw new ArgumentException($"a node has exactly one transform; cannot add '{component.GetType().Name}'");
        AttachSilently(component);
        component.Refresh();
        return component;
    }

    /// <summary>Attaches a component without running any life-cycle callback (used while building copies).</summary>
    internal void AttachSilently(Component component)
    {
        component.Attach(this);
        ComponentList.Add(component);
        Engine.Register(component);
    }

    /// <summary>Replaces a plain transform by a <see cref="Scene.RectFrame"/>, keeping the local placement.</summary>
    public RectFrame EnsureRectFrame()
    {
        if (Transform is RectFrame existing) return existing;
        var old = Transform;
        var frame = new RectFrame { CreationOrder = old.CreationOrder, Awoken = true, Live = old.Live };
        frame.Attach(this);
        frame.LocalRotation = old.LocalRotation;
        frame.LocalScale = old.LocalScale;
        frame.LocalPosition = old.LocalPosition;
        ComponentList[0] = frame;
        Transform = frame;
        old.IsDestroyed = true;
        return frame;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (class, base class or interface), in component order.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth first, the node's own components first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in ChildList) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>This node first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            if (!includeInactive && !n._activeInHierarchy) continue;
            var found = n.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var n = this; n is not null; n = n._parent)
        {
            if (!includeInactive && !n._activeInHierarchy) continue;
            foreach (var c in n.ComponentList)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>Direct child by name, or null.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (var c in ChildList)
            if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Descendant by a relative path of names separated by '/', such as "Panel/Button".</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>Path of names from the root, starting with '/'.</summary>
    public string Path => _parent is null ? "/" + Name : _parent.Path + "/" + Name;

    /// <summary>Calls the named method on every component of this node that has it; answers how many were called.</summary>
    public int SendMessage(string method, object? argument = null)
    {
        int called = 0;
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.IsDestroyed && MethodLookup.TryInvoke(c, method, argument)) called++;
        }
        return called;
    }

    private protected override void RequestDestroy()
    {
        MarkDestroyPending(this);
        Engine.QueueDestroy(this);
    }

    private static void MarkDestroyPending(SceneNode node)
    {
        node.IsDestroyPending = true;
        foreach (var c in node.ComponentList) c.IsDestroyPending = true;
        foreach (var child in node.ChildList) MarkDestroyPending(child);
    }

    /// <summary>Detaches the node from its parent or scene (destruction).</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent.NotifyChildrenChanged();
            _parent = null;
        }
        else RootScene?.Roots.Remove(this);
        RootScene = null;
    }

    internal void MoveToScene(SceneContainer scene)
    {
        if (_parent is not null) throw new InvalidOperationException($"only a root node can change scene; '{Name}' has a parent");
        RootScene?.Roots.Remove(this);
        RootScene = scene;
        scene.Roots.Add(this);
    }
}
