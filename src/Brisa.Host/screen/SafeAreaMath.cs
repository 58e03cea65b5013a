using Brisa.Engine.Maths;

namespace Brisa.Host.Screen;

/// <summary>The arithmetic of the safe-area adaptation: insets to rectangles, anchors, the landscape turn and the canvas match.</summary>
public static class SafeAreaMath
{
    /// <summary>
    /// Insets in native display pixels as a rectangle of a screen rendered at <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/>, rounded with halves to even; null while a size is not positive.
    /// </summary>
    public static Rect? InsetsToScreen(int screenWidth, int screenHeight, int nativeWidth, int nativeHeight, int top, int bottom, int left, int right)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || nativeWidth <= 0 || nativeHeight <= 0) return null;
        float kx = (float)screenWidth / nativeWidth;
        float ky = (float)screenHeight / nativeHeight;
        return new Rect(
            Round(kx * left),
            Round(ky * bottom),
            Round(screenWidth - kx * (left + right)),
            Round(screenHeight - ky * (top + bottom)));
    }

    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// A rectangle as anchors of the screen, after dropping the axes not conformed to (they span the screen);
    /// null while a side of the screen is not positive.
    /// </summary>
    public static (Vector2 Min, Vector2 Max)? Anchors(Rect r, int screenWidth, int screenHeight, bool conformX, bool conformY)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        if (!conformX) { r.X = 0; r.Width = screenWidth; }
        if (!conformY) { r.Y = 0; r.Height = screenHeight; }
        return (new Vector2(r.X / screenWidth, r.Y / screenHeight),
            new Vector2((r.X + r.Width) / screenWidth, (r.Y + r.Height) / screenHeight));
    }

    /// <summary>
    /// The vertical band <paramref name="bandMin"/>..<paramref name="bandMax"/> of portrait turned sideways: the top
    /// inset becomes the left one, the bottom inset the right one, and the panel spans the full height.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) TurnSideways(float bandMin, float bandMax, float leftScale, float rightScale) =>
        (new Vector2((1 - bandMax) * leftScale, 0), new Vector2((1 - bandMin) * rightScale, 1));

    /// <summary>The portrait band that <see cref="TurnSideways"/> turns into the horizontal band <paramref name="xMin"/>..<paramref name="xMax"/>.</summary>
    public static (float BandMin, float BandMax) BandOfLandscape(float xMin, float xMax) => (1 - xMax, 1 - xMin);

    /// <summary>
    /// The canvas scaler's width-or-height match: 1 (height) when the screen is wider than 16:9 (landscape or square) or
    /// than 9:16 (portrait), else 0 (width). Integer products.
    /// </summary>
    public static float CanvasMatch(int width, int height)
    {
        long w = width, h = height;
        bool wider = w >= h ? w * 9 > h * 16 : w * 16 > h * 9;
        return wider ? 1 : 0;
    }

    /// <summary>
    /// The rectangle a "GetSafeArea" script returned, checked and clamped to the screen; null with the reason when it
    /// is no usable rectangle (not finite, or nothing of it on the screen).
    /// </summary>
    public static Rect? Clamp(float x, float y, float width, float height, int screenWidth, int screenHeight, out string? reason)
    {
        reason = null;
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            reason = "a value is not a finite number";
            return null;
        }
        float x0 = Math.Clamp(x, 0f, screenWidth), y0 = Math.Clamp(y, 0f, screenHeight);
        float x1 = Math.Clamp(x + width, 0f, screenWidth), y1 = Math.Clamp(y + height, 0f, screenHeight);
        if (x1 <= x0 || y1 <= y0)
        {
            reason = "it covers nothing of the screen";
            return null;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
