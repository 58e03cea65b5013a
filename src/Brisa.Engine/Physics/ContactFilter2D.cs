namespace Brisa.Engine.Physics;

/// <summary>What a query reports: colliders on the layers of <see cref="LayerMask"/>, triggers only when <see cref="UseTriggers"/>.</summary>
public readonly record struct ContactFilter2D(int LayerMask = ContactFilter2D.AllLayers, bool UseTriggers = true)
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer, triggers included.</summary>
    public static ContactFilter2D All => new(AllLayers, true);

    /// <summary>True when the filter lets <paramref name="collider"/> through.</summary>
    public bool Accepts(Collider2D collider) =>
        (UseTriggers || !collider.IsTrigger) && (LayerMask & (1 << collider.Node.Layer)) != 0;
}
