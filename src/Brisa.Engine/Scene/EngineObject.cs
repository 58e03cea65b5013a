namespace Brisa.Engine.Scene;

/// <summary>Base of every engine object (nodes, components, assets). A destroyed object tests as gone.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    /// <summary>Process-wide unique id, usable as a map key.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);

    public virtual string Name { get; set; } = "";

    /// <summary>Stored only; the engine never acts on it.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True once the object has been destroyed (after the deferred destruction ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end-of-frame destruction.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when <paramref name="o"/> is null or destroyed.</summary>
    public static bool IsGone(EngineObject? o) => o is null || o.IsDestroyed;

    /// <summary>True when <paramref name="o"/> is a destroyed engine object (the liveness test script environments use).</summary>
    public static bool IsDestroyedObject(object o) => o is EngineObject { IsDestroyed: true };

    /// <summary>Requests destruction at the end of the current frame (a node takes its subtree with it).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending) return;
        o.RequestDestroy();
    }

    /// <summary>Queues the object for the deferred destruction phase.</summary>
    private protected abstract void RequestDestroy();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
