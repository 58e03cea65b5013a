namespace Brisa.Engine.UI;

/// <summary>Whether text lines break at the rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
