using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;

namespace Brisa.Host.UI;

/// <summary>
/// Keeps one UI event system across scene loads: the first one stays (its children switched on, its node kept
/// across loads) and copies arriving with later scenes remove their own node.
/// </summary>
[Authorable]
public sealed class EventSystemController : Behaviour
{
    /// <summary>Set when this copy removed itself because another event system was there first.</summary>
    public bool isSelfDestroy;

    static UIEventState state => HostState.Current.UI;

    /// <summary>Whether an event system of this engine is already kept (one of an engine that is gone does not count).</summary>
    bool hasEventSystem => state.KeptEventSystem is { IsDestroyed: false } kept && kept.Engine == Engine;

    // Checked as the component wakes, before any pointer dispatch, so two event systems never serve one frame.
    protected override void Awake()
    {
        if (hasEventSystem)
        {
            isSelfDestroy = true;
            Node.SetActive(false);
            Destroy(Node);
            return;
        }
        state.KeptEventSystem = this;
        foreach (var child in Node.Children) child.SetActive(true);
        Engine.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (isSelfDestroy) return;
        Log.Info("EventSystem Destroy");
        if (state.KeptEventSystem == this) state.KeptEventSystem = null;
    }
}
