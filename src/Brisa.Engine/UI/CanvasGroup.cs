using Brisa.Engine.Components;

namespace Brisa.Engine.UI;

/// <summary>Fades and locks a UI subtree: its alpha multiplies the alpha of every graphic below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When on, groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when an enabled group from the node up blocks raycasts or interaction (as asked).</summary>
    internal static bool Allows(Scene.SceneNode node, bool interaction)
    {
        // Walked by hand rather than through a list of groups: it runs for every graphic a pointer ray reaches.
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (interaction ? !g.Interactable : !g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
