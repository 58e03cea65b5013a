using Brisa.Engine.Maths;

namespace Brisa.Host.Screen;

/// <summary>The scale arithmetic of the background images, authored at 1080 × 1920 (1920 × 1080 in landscape).</summary>
public static class BackgroundRules
{
    /// <summary>Height over width below which a portrait screen scales by its canvas width (about 1764 / 1080).</summary>
    public const float NarrowRatio = 1.6333334f;
    /// <summary>Height over width from which a portrait screen scales by its canvas height (about 2028 / 1080).</summary>
    public const float TallRatio = 1.8777778f;
    /// <summary>The fixed scale between the two ratios: the smaller of 1.2265625 and 1.3333334.</summary>
    public const float MiddleScale = 1.2265625f;

    /// <summary>
    /// The full-screen scale of a portrait screen for a canvas of <paramref name="canvas"/> units; null while a side
    /// of the screen is not positive.
    /// </summary>
    public static float? PortraitFullScreen(int screenWidth, int screenHeight, Vector2 canvas, double upZoom, double downZoom, bool sideInsets)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        float r = (float)screenHeight / screenWidth;
        float s = r < NarrowRatio ? canvas.X / 1080f : r < TallRatio ? MiddleScale : canvas.Y / 1920f;
        return s + Additions(screenHeight, upZoom, downZoom, sideInsets);
    }

    /// <summary>
    /// The full-screen scale of a landscape or square screen: by the canvas width when the screen is at least twice as
    /// wide as high (integer division), else by its height; null while a side of the screen is not positive.
    /// </summary>
    public static float? LandscapeFullScreen(int screenWidth, int screenHeight, Vector2 canvas, double upZoom, double downZoom, bool sideInsets)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        float s = screenWidth / screenHeight > 1 ? canvas.X / 1920f : canvas.Y / 1080f;
        return s + Additions(screenWidth, upZoom, downZoom, sideInsets);
    }

    /// <summary>
    /// 0.1 for side insets, and 0.1 more when <c>up_zoom + down_zoom / side</c> is above 0.12: the division comes first, so
    /// any top inset of a pixel or more counts. The art was tuned to this, so it is kept.
    /// </summary>
    private static float Additions(int side, double upZoom, double downZoom, bool sideInsets)
    {
        float add = sideInsets ? 0.1f : 0f;
        if (upZoom + downZoom / side > 0.12) add += 0.1f;
        return add;
    }

    /// <summary>The widening of a side rule: the device's inset in native pixels over 375, times the canvas width, rounded half to even.</summary>
    public static float SideWidening(float canvasWidth, int inset) => MathF.Round(canvasWidth * inset / 375f, MidpointRounding.ToEven);
}
