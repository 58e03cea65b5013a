namespace Brisa.Engine.Scene;

/// <summary>Base of every engine object (nodes, components, assets). A destroyed object tests as gone.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (after the deferred destruction ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="o"/> is null or destroyed.</summary>
    public static bool IsGone(EngineObject? o) => o is null || o.IsDestroyed;
}
