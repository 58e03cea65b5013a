/*
 * Pins down when the engine calls a component's callbacks and what happens to nodes as they are
 * created, copied, switched and destroyed. Probe components write "Node.Callback" entries to the
 * static Probe.Journal; each scenario script drives a TestEngine, and the joined journal must
 * equal an expected string. Separate tests cover delayed destruction, exceptions in callbacks,
 * execution order, reference remapping in copies, and component lookup. Since the journal is
 * shared, it is cleared for each test, and again inside a test once its setup is done.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class LifeCycleTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// The journal is static and survives from one test to the next; xUnit runs this constructor
    /// before each case, so none starts with old entries.
    /// </summary>
    public LifeCycleTests() => Probe.Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Adds a separator, which shows whether a callback ran inside a call or only in the following
    /// step.
    /// </summary>
    private static void Mark() => Probe.Journal.Add("|");

    /// <summary>Scenarios: a script that drives the engine, and the exact callbacks it must produce ("|" separates the script's steps).</summary>
    public static TheoryData<string, Action<TestEngine>, string> Scenarios() => new()
    {
        {
            "AddComponent on an active node", t =>
            {
                // Awake and OnEnable run inside AddComponent, ahead of the first mark, while Start
                // waits for the next step and runs only once.
                new SceneNode("A").AddComponent<Probe>();
                Mark(); t.Step(); Mark(); t.Step();
            },
            "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | A.Update A.LateUpdate"
        },
        {
            "AddComponent on an inactive node waits for activation", t =>
            {
                var a = new SceneNode("A");
                // Switched off before the component is added, so even Awake is held back until
                // SetActive(true).
                a.SetActive(false);
                a.AddComponent<Probe>();
                Mark(); t.Step(); Mark(); a.SetActive(true); Mark(); t.Step();
            },
            "| | A.Awake A.OnEnable | A.Start A.Update A.LateUpdate"
        },
        {
            "AddComponent of a disabled behaviour: Awake only", t =>
            {
                // The component disables itself in Awake, so OnEnable is skipped. Both OnEnable
                // and the later Start wait until Enabled is set.
                var p = new SceneNode("A").AddComponent<DisabledOnAwake>();
                Mark(); t.Step(); Mark(); p.Enabled = true; Mark(); t.Step();
            },
            "A.Awake | | A.OnEnable | A.Start A.Update A.LateUpdate"
        },
        {
            "Instantiate runs Awake then OnEnable per component in tree order", t =>
            {
                var p = new SceneNode("P");
                p.AddComponent<Probe>();
                var c = new SceneNode("C", p);
                c.AddComponent<Probe>();
                c.AddComponent<Probe>();
                // Building the tree has already journaled callbacks of its own; clearing leaves
                // only those of the copy. The same step recurs in the scenarios below.
                Probe.Journal.Clear();
                // Each component gets its Awake and OnEnable as a pair before the next one wakes.
                // Only the root's name gains "(Clone)".
                t.Engine.Instantiate(p);
            },
            "P(Clone).Awake P(Clone).OnEnable C.Awake C.OnEnable C.Awake C.OnEnable"
        },
        {
            "SetActive on a parent cascades, a child switched off itself stays off", t =>
            {
                var p = new SceneNode("P");
                p.AddComponent<Probe>();
                new SceneNode("C", p).AddComponent<Probe>();
                var off = new SceneNode("Off", p);
                off.AddComponent<Probe>();
                off.SetActive(false);
                Probe.Journal.Clear();
                // "Off" was already disabled by itself, so neither switch of the parent touches
                // it. It is enabled only by its own SetActive, once the parent is active again.
                p.SetActive(false); Mark(); p.SetActive(true); Mark(); off.SetActive(true);
            },
            "P.OnDisable C.OnDisable | P.OnEnable C.OnEnable | Off.OnEnable"
        },
        {
            "Switching a node off and on in one call restarts it", t =>
            {
                var a = new SceneNode("A");
                a.AddComponent<Probe>();
                t.Step();
                Probe.Journal.Clear();
                // Start already ran in the earlier step, so the toggle produces OnDisable and
                // OnEnable but no second Start.
                a.SetActive(false); a.SetActive(true); t.Step();
            },
            "A.OnDisable A.OnEnable A.Update A.LateUpdate"
        },
        {
            "Instantiate of an inactive original wakes nothing until the copy is switched on", t =>
            {
                var p = new SceneNode("P");
                p.AddComponent<Probe>();
                // The copy takes over the inactive state. The original has been awake, but the
                // copy is a new component and gets its own Awake when it is switched on.
                p.SetActive(false);
                Probe.Journal.Clear();
                var copy = t.Engine.Instantiate(p);
                Mark(); copy.SetActive(true);
            },
            "| P(Clone).Awake P(Clone).OnEnable"
        },
        {
            "Destroy of a node is deferred to the end of the frame and takes the subtree", t =>
            {
                var p = new SceneNode("P");
                p.AddComponent<Probe>();
                new SceneNode("C", p).AddComponent<Probe>();
                t.Step();
                Probe.Journal.Clear();
                // Destroy itself calls nothing, and the doomed nodes still get a full frame. The
                // teardown then runs OnDisable over the whole subtree before the first OnDestroy;
                // the last step stays silent.
                EngineObject.Destroy(p); Mark(); t.Step(); Mark(); t.Step();
            },
            "| P.Update C.Update P.LateUpdate C.LateUpdate P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy |"
        },
        {
            "Destroy of a component leaves the node", t =>
            {
                var a = new SceneNode("A");
                var p = a.AddComponent<Probe>();
                a.AddComponent<Probe>();
                t.Step();
                Probe.Journal.Clear();
                // The destroyed probe still updates in this frame, hence two Update entries; from
                // the next frame only its sibling is left.
                EngineObject.Destroy(p); t.Step(); Mark(); t.Step();
            },
            "A.Update A.Update A.LateUpdate A.LateUpdate A.OnDisable A.OnDestroy | A.Update A.LateUpdate"
        },
        {
            "Enable, disable and destroy in one frame", t =>
            {
                var p = new SceneNode("A").AddComponent<DisabledOnAwake>();
                Probe.Journal.Clear();
                // Disabled again before the step, so it never reaches Start or Update. OnDestroy
                // still runs because Awake has, and OnDisable is not repeated.
                p.Enabled = true; p.Enabled = false; EngineObject.Destroy(p); t.Step();
            },
            "A.OnEnable A.OnDisable A.OnDestroy"
        },
        {
            "Destroy of an inactive node: no second OnDisable, no OnDestroy before Awake", t =>
            {
                var a = new SceneNode("A");
                a.AddComponent<Probe>();
                var b = new SceneNode("B");
                // B is inactive before it gets its probe, which therefore never wakes and gets no
                // OnDestroy. A was awake and is already disabled, so OnDestroy is the one callback
                // left for it.
                b.SetActive(false);
                b.AddComponent<Probe>();
                a.SetActive(false);
                Probe.Journal.Clear();
                EngineObject.Destroy(a); EngineObject.Destroy(b); t.Step();
            },
            "A.OnDestroy"
        },
        {
            "A component added during Update starts on the next frame", t =>
            {
                // The child wakes in the middle of the spawner's Update but gets neither Start nor
                // LateUpdate in that frame. In the next frame its Start comes ahead of every
                // Update, including the spawner's.
                new SceneNode("S").AddComponent<Spawner>();
                t.Step(); Mark(); t.Step();
            },
            "S.Awake S.OnEnable S.Start S.Update Child.Awake Child.OnEnable S.LateUpdate | Child.Start S.Update Child.Update S.LateUpdate Child.LateUpdate"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_run_in_the_exact_order(string scenario, Action<TestEngine> script, string expected)
    {
        script(_t);
        // Uses Assert.True with a message so that a failure prints the scenario and both complete
        // sequences, which are easier to compare than a clipped string difference.
        Assert.True(expected == string.Join(" ", Probe.Journal), $"{scenario}\nexpected: {expected}\nactual:   {string.Join(" ", Probe.Journal)}");
    }

    [Fact]
    public void Destroyed_objects_test_as_gone_only_after_the_frame()
    {
        var p = new SceneNode("P");
        var child = new SceneNode("C", p);
        var probe = child.AddComponent<Probe>();
        // Only marks the node. Until the step ends the frame, the subtree still tests as alive and
        // IsDestroyPending tells that it is going.
        EngineObject.Destroy(p);
        Assert.False(EngineObject.IsGone(child));
        Assert.True(p.IsDestroyPending);
        _t.Step();
        Assert.True(EngineObject.IsGone(p));
        Assert.True(EngineObject.IsGone(child));
        Assert.True(EngineObject.IsGone(probe));
        // Null counts as gone, so callers can test a reference without a separate null check.
        Assert.True(EngineObject.IsGone(null));
        Assert.Null(_t.Engine.FindNode("P", includeInactive: true));
        Assert.DoesNotContain(p, _t.Engine.ActiveScene.RootNodes);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_stack_trace_and_the_frame_goes_on()
    {
        // Created first, so its Update throws before Good's turn comes; Good's entries then prove
        // that the frame carried on.
        new SceneNode("Bad").AddComponent<Thrower>();
        new SceneNode("Good").AddComponent<Probe>();
        Probe.Journal.Clear();
        _t.Step();
        Assert.Equal("Good.Start Good.Update Good.LateUpdate", string.Join(" ", Probe.Journal));
        var entry = Assert.Single(_t.Logged, e => e.Level == LogLevel.Exception);
        Assert.Contains("update failed", entry.Message);
        Assert.Contains(nameof(Thrower), entry.StackTrace);
    }

    [Fact]
    public void Execution_order_table_comes_before_creation_order()
    {
        // Lower numbers run first, and types without an entry keep their creation order. A, B, C
        // therefore becomes B, A, C, in each of the three phases and not just in Update.
        _t.Engine.ExecutionOrder.Set<Early>(-10);
        new SceneNode("A").AddComponent<Probe>();
        new SceneNode("B").AddComponent<Early>();
        new SceneNode("C").AddComponent<Probe>();
        Probe.Journal.Clear();
        _t.Step();
        Assert.Equal("B.Start A.Start C.Start B.Update A.Update C.Update B.LateUpdate A.LateUpdate C.LateUpdate",
            string.Join(" ", Probe.Journal));
    }

    [Fact]
    public void Instantiate_points_references_inside_the_tree_at_the_copies_and_keeps_outside_ones()
    {
        var outside = new SceneNode("Outside");
        var root = new SceneNode("Root");
        var child = new SceneNode("Child", root);
        root.Transform.LocalPosition = new Maths.Vector3(1, 2, 3);
        child.SetActive(false);
        var holder = root.AddComponent<Holder>();
        holder.Inside = child;
        holder.Outside = outside;
        // One list mixes a node inside the copied tree with one outside it, so the copy needs a
        // new list whose elements are remapped one by one.
        holder.Items = [child, outside];

        var copy = _t.Engine.Instantiate(root);

        Assert.Equal("Root(Clone)", copy.Name);
        var copyChild = copy.FindChild("Child")!;
        Assert.NotSame(child, copyChild);
        Assert.False(copyChild.ActiveSelf);
        var copyHolder = copy.GetComponent<Holder>()!;
        // A reference into the tree must follow the copy; otherwise the clone would act on the
        // original's child.
        Assert.Same(copyChild, copyHolder.Inside);
        Assert.Same(outside, copyHolder.Outside);
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Equal([copyChild, outside], copyHolder.Items);
        Assert.Equal(new Maths.Vector3(1, 2, 3), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Component_lookups_cover_types_interfaces_children_and_parents()
    {
        var root = new SceneNode("Root");
        var mid = new SceneNode("Mid", root);
        var leaf = new SceneNode("Leaf", mid);
        var hidden = new SceneNode("Hidden", root);
        // Resulting tree: Root holds top, Leaf below Mid holds deep, and the inactive Hidden holds
        // off. Mid has none, which forces lookups from it to move up or down.
        var top = root.AddComponent<Holder>();
        var deep = leaf.AddComponent<Holder>();
        var off = hidden.AddComponent<Holder>();
        hidden.SetActive(false);

        Assert.Same(top, root.GetComponent<IMarked>());
        // The upward search starts at the node itself, so Leaf finds its own component; Mid,
        // having none, goes on to Root.
        Assert.Same(deep, leaf.GetComponentInParent<Holder>());
        Assert.Same(top, mid.GetComponentInParent<Holder>());
        Assert.Same(deep, mid.GetComponentInChildren<Holder>());
        Assert.Equal([top, deep], root.GetComponentsInChildren<Holder>());
        Assert.Equal([top, deep, off], root.GetComponentsInChildren<Holder>(includeInactive: true));
        // The node the search starts from is filtered too: Hidden is inactive, so its own
        // component is found only with includeInactive.
        Assert.Null(hidden.GetComponentInChildren<Holder>());
        Assert.Same(off, hidden.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.IsType<Transform>(leaf.GetComponent<Transform>());
        // A leading slash gives a full path from a root node, while a bare name is found at any
        // depth.
        Assert.Same(leaf, _t.Engine.FindNode("/Root/Mid/Leaf"));
        Assert.Same(leaf, _t.Engine.FindNode("Leaf"));
        Assert.Null(_t.Engine.FindNode("Hidden"));
        Assert.Same(hidden, _t.Engine.FindNode("Hidden", includeInactive: true));
        Assert.Equal(3, _t.Engine.FindComponents<Holder>(includeInactive: true).Count);
    }

    /// <summary>
    /// Calls the base first so that Awake is journaled, then disables itself while still inside
    /// Awake, before OnEnable could run.
    /// </summary>
    private class DisabledOnAwake : Probe
    {
        protected override void Awake() { base.Awake(); Enabled = false; }
    }

    /// <summary>
    /// Adds no behaviour; it exists because the execution order table is keyed by type.
    /// </summary>
    private class Early : Probe { }

    /// <summary>
    /// Spawns one child on its first Update only. The base call comes first so that "S.Update" is
    /// journaled ahead of the child's Awake.
    /// </summary>
    private class Spawner : Probe
    {
        private bool _done;
        protected override void Update()
        {
            base.Update();
            if (_done) return;
            _done = true;
            new SceneNode("Child").AddComponent<Probe>();
        }
    }

    private class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    /// <summary>
    /// Empty on purpose: it lets a lookup by interface be told apart from one by class.
    /// </summary>
    private interface IMarked { }

    /// <summary>
    /// Carries one reference into the tree, one out of it and a list of both, the three cases that
    /// copying has to handle.
    /// </summary>
    private class Holder : Behaviour, IMarked
    {
        public SceneNode? Inside;
        public SceneNode? Outside;
        public List<SceneNode> Items = [];
    }
}
