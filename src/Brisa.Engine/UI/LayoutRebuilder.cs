using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>Runs layout outside the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Places every layout group of the subtree now, whether or not anything changed.</summary>
    public static void ForceRebuildLayoutImmediate(RectFrame root) => UISystem.For(root.Engine).ForceLayout(root.Node);
}
