namespace Brisa.Engine.Platform;

/// <summary>Insets of a display cut-out in native display pixels, one per edge.</summary>
public readonly record struct DisplayInsets(int Top, int Bottom, int Left, int Right)
{
    /// <summary>The insets after the display turned a quarter to landscape, its top going to the left.</summary>
    public DisplayInsets TurnedToLandscape() => new(Top: Right, Bottom: Left, Left: Top, Right: Bottom);

    /// <summary>The insets after the display turned back to portrait, its left going to the top.</summary>
    public DisplayInsets TurnedToPortrait() => new(Top: Left, Bottom: Right, Left: Bottom, Right: Top);
}
