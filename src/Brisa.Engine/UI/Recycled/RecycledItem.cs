using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// One item node of a recycled view. The view hands it out from the pool of its template and takes it back when it
/// scrolls out; the item keeps its node, and <see cref="IsInitialised"/> stays as the filler left it.
/// </summary>
public sealed class RecycledItem
{
    internal RecycledItem(RecycledItemTemplate template, SceneNode node)
    {
        Template = template;
        Node = node;
    }

    public RecycledItemTemplate Template { get; }
    public string TemplateName => Template.Name;
    public SceneNode Node { get; }
    public RectFrame RectFrame => Node.RectFrame!;
    /// <summary>The kit index it shows; meaningful while shown.</summary>
    public int Index { get; internal set; }
    /// <summary>Grid row and column it shows (0 for list items).</summary>
    public int Row { get; internal set; }
    public int Column { get; internal set; }
    /// <summary>Set by whoever fills the item, to tell a fresh copy from a reused one.</summary>
    public bool IsInitialised { get; set; }
    /// <summary>True while the view shows it; false while it waits in its pool.</summary>
    public bool IsShown { get; internal set; }
}
