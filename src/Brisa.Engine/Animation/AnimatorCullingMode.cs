namespace Brisa.Engine.Animation;

/// <summary>Whether an animator advances while nothing of it is seen.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Advances whether seen or not.</summary>
    AlwaysAnimate,
    /// <summary>
    /// Holds still while the renderers below its node (as found when it was enabled) are all out of every camera's
    /// view in the last drawn frame; an animator without renderers below it (UI) always advances.
    /// </summary>
    CullCompletely,
}
