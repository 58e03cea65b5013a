using System.Numerics;

namespace Brisa.Engine.Rendering;

/// <summary>
/// Drawing for one frame. Coordinates are y-up with the origin at the bottom left;
/// with no camera set, one unit is one screen pixel.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Size of the frame in pixels.</summary>
    int Width { get; }
    int Height { get; }

    void Clear(Rgba color);

    /// <summary>Draws everything after this call through <paramref name="camera"/>.</summary>
    void SetCamera(CameraView camera);

    void FillRect(DrawRect rect, Rgba color);
    void OutlineRect(DrawRect rect, float thickness, Rgba color);
    void FillCircle(Vector2 center, float radius, Rgba color);
    void OutlineCircle(Vector2 center, float radius, Rgba color);
    void Line(Vector2 from, Vector2 to, float thickness, Rgba color);

    /// <summary>Draws one line of text whose box has its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(IFontFace font, string text, Vector2 topLeft, float size, Rgba color, float spacing = 0f);

    /// <summary>Size of the box <see cref="DrawText"/> would fill.</summary>
    Vector2 MeasureText(IFontFace font, string text, float size, float spacing = 0f);

    /// <summary>Clips drawing to a screen rectangle, intersected with the clip already in force.</summary>
    void PushClip(DrawRect screenRect);

    /// <summary>Restores the clip that was in force before the matching <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>Reads back what has been drawn so far this frame.</summary>
    PixelImage ReadPixels();

    /// <summary>Writes what has been drawn so far this frame to a PNG file, creating its folder.</summary>
    void SaveScreenshot(string path);
}
