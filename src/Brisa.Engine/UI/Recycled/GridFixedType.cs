namespace Brisa.Engine.UI.Recycled;

/// <summary>Which count of a recycled grid is fixed: a fixed column count scrolls vertically, a fixed row count horizontally.</summary>
public enum GridFixedType { ColumnCountFixed = 0, RowCountFixed = 1 }
