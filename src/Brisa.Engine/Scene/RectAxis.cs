namespace Brisa.Engine.Scene;

/// <summary>Axes of a rectangle.</summary>
public enum RectAxis { Horizontal, Vertical }
