namespace Brisa.Engine.UI.Recycled;

/// <summary>Where a recycled list puts its first item and which way the following ones go.</summary>
public enum ListArrangement { TopToBottom = 0, BottomToTop = 1, LeftToRight = 2, RightToLeft = 3 }
