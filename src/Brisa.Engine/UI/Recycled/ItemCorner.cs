namespace Brisa.Engine.UI.Recycled;

/// <summary>A corner of an item's rectangle, in the engine's corner order.</summary>
public enum ItemCorner { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
