namespace Brisa.Engine.Rendering;

/// <summary>Resources of the window's own drawing surface (the immediate-mode overlay).</summary>
public interface IGraphicsResources
{
    /// <summary>The back end's built-in font.</summary>
    IFontFace BuiltInFont { get; }
}
