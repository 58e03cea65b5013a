using Brisa.Engine.Components;
using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its node. Scaling with the screen size blends the width ratio and
/// the height ratio to the reference resolution in log space: match 0 follows the width, 1 the height.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set; } = 1f;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public float MatchWidthOrHeight { get; set; }
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen size.</summary>
    public float ScaleFor(Vector2 screen) => UIScaleMode == ScaleMode.ConstantPixelSize
        ? ScaleFactor
        : ScaleWithScreen(screen, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>2 to the power of the log2 width ratio blended with the log2 height ratio by <paramref name="match"/>.</summary>
    public static float ScaleWithScreen(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) throw new ArgumentOutOfRangeException(nameof(reference), reference, "the reference resolution must be positive");
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, Mathf.LerpUnclamped(logWidth, logHeight, Mathf.Clamp01(match)));
    }
}
