namespace Brisa.Engine.UI;

/// <summary>A component that places the children of its node; asked each frame and applied only when something changed.</summary>
internal interface ILayoutGroup
{
    /// <summary>Places the children if the layout inputs changed since the last placement (or always when forced); answers whether it did.</summary>
    bool ApplyLayout(bool force);
    Scene.SceneNode Node { get; }
}
