namespace Brisa.Engine.UI.Recycled;

/// <summary>The corner of a recycled grid that holds row 0 and column 0, and the way the cells run from it.</summary>
public enum GridArrangement { TopLeftToBottomRight = 0, BottomLeftToTopRight = 1, TopRightToBottomLeft = 2, BottomRightToTopLeft = 3 }
