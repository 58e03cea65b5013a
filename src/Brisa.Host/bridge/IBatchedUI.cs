using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Host.Bridge;

/// <summary>UI elements of a batched node, found by the hash of their names.</summary>
public interface IBatchedUI
{
    /// <summary>Called once the node has its batch id.</summary>
    void Initialize(int batch_id);

    /// <summary>The element named by <paramref name="nameHash"/>, or null.</summary>
    SceneNode? GetElement(uint nameHash);

    /// <summary>The UI text of the element named by <paramref name="nameHash"/>, or null.</summary>
    Text? GetText(uint nameHash);
}
