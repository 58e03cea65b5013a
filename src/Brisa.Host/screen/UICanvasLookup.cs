using Brisa.Engine;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Host.Screen;

/// <summary>
/// Finds the UI canvas the screen adaptation works on. A node found by a bare name counts only when it carries a
/// screen-space root canvas, so a world-space canvas named "Canvas" is never taken for the UI.
/// </summary>
public static class UICanvasLookup
{
    /// <summary>Where the canvas scaler aligned to the screen is looked for, in order.</summary>
    public static readonly string[] ScalerPlaces = ["/UIRoot(Clone)/Canvas", "Canvas", "BRISACanvas"];

    /// <summary>Where the canvas root measured by the background rules is looked for, in order.</summary>
    public static readonly string[] RootPlaces = ["/UIRoot(Clone)/Canvas", "/Canvas", "/BRISACanvas"];

    /// <summary>The scaler of the first screen-space root canvas at <see cref="ScalerPlaces"/>, or null.</summary>
    public static CanvasScaler? FindScaler(GameEngine engine)
    {
        foreach (var place in ScalerPlaces)
            if (ScreenCanvas(engine.FindNode(place)) is { } node && node.GetComponent<CanvasScaler>() is { } scaler) return scaler;
        return null;
    }

    /// <summary>The first screen-space root canvas at <see cref="RootPlaces"/> with a rectangle transform, or null.</summary>
    public static RectFrame? FindRoot(GameEngine engine)
    {
        foreach (var place in RootPlaces)
            if (ScreenCanvas(engine.FindNode(place))?.RectFrame is { } rect) return rect;
        return null;
    }

    private static SceneNode? ScreenCanvas(SceneNode? node) =>
        node is { IsDestroyed: false } && node.GetComponent<Canvas>() is { IsRootCanvas: true } canvas && canvas.RenderMode != RenderMode.WorldSpace
            ? node
            : null;
}
