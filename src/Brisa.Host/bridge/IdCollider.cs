using Brisa.Engine.Components;
using Brisa.Engine.Serialization;

namespace Brisa.Host.Bridge;

/// <summary>A collider of a batched node registered under a part id.</summary>
public sealed class IdCollider
{
    /// <summary>The part id, reported in the low 16 bits of physics context values.</summary>
    [Serialized] public int id;

    /// <summary>The 2D collider component, on the node or a descendant.</summary>
    [Serialized] public Component? target;

    /// <summary>The context value physics events carry: the part id in the low 16 bits, the batch id above.</summary>
    public static int ContextValue(int partId, int batchId) => partId | (batchId << 16);
}
