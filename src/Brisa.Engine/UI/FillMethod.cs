namespace Brisa.Engine.UI;

/// <summary>Direction a filled image grows in as its fill amount rises.</summary>
public enum FillMethod { Horizontal, Vertical }
