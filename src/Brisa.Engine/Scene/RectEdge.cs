namespace Brisa.Engine.Scene;

/// <summary>Edges of a parent rectangle.</summary>
public enum RectEdge { Left, Right, Top, Bottom }
