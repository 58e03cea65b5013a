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
        foreach (var g in node.GetComponentsInParent<CanvasGroup>())
        {
            if (!g.IsActiveAndEnabled) continue;
            if (interaction ? !g.Interactable : !g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
