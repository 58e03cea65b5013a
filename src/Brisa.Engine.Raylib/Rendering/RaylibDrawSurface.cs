/*
 * Draws shapes, text and clips through raylib and captures the screen, while callers work in y-up
 * coordinates. Begin must come first: it records the screen size and opens the frame, and
 * SetCamera, PushClip and both captures throw without it. World points pass through Flip and the
 * camera made by ToRaylib, which work as a pair; clips are in screen pixels and are turned over by
 * ApplyClip against the same Height. End closes the clip and camera.
 */
using System.Numerics;
using Raylib_cs;

namespace Brisa.Engine.Raylib.Rendering;

using Brisa.Engine.Rendering;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>
/// <see cref="IDrawSurface"/> on raylib. GameEngine space is y-up; raylib is y-down. Every draw call
/// negates y and runs inside a raylib camera whose offset sits at the bottom of the screen, so the
/// flip happens here and nowhere else.
/// </summary>
internal sealed class RaylibDrawSurface : IDrawSurface
{
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the top one alone is the
    /// effective clip.
    /// </summary>
    private readonly Stack<DrawRect> _clips = new();
    private bool _inFrame;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts a frame: raylib drawing plus the identity camera.</summary>
    public void Begin()
    {
        // The size is read first because ToRaylib and ApplyClip measure from Height; it stays
        // fixed until the next Begin.
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        _clips.Clear();
        Raylib.BeginDrawing();
        Raylib.BeginMode2D(ToRaylib(CameraView.Identity));
        _inFrame = true;
    }

    /// <summary>Ends the frame's camera and clip; the caller presents.</summary>
    public void End()
    {
        // raylib has one scissor, not a stack, so one call ends it however many clips are still
        // pushed.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndMode2D();
        _inFrame = false;
    }

    public void Clear(Rgba color) => Raylib.ClearBackground(Convert(color));

    public void SetCamera(CameraView camera)
    {
        EnsureInFrame();
        // Closing the current camera flushes the shapes batched under it; cameras replace each
        // other here and do not nest.
        Raylib.EndMode2D();
        Raylib.BeginMode2D(ToRaylib(camera));
    }

    public void FillRect(DrawRect rect, Rgba color) => Raylib.DrawRectangleRec(Flip(rect), Convert(color));

    public void OutlineRect(DrawRect rect, float thickness, Rgba color) =>
        Raylib.DrawRectangleLinesEx(Flip(rect), thickness, Convert(color));

    public void FillCircle(Vector2 center, float radius, Rgba color) =>
        Raylib.DrawCircleV(Flip(center), radius, Convert(color));

    public void OutlineCircle(Vector2 center, float radius, Rgba color) =>
        Raylib.DrawCircleLinesV(Flip(center), radius, Convert(color));

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) =>
        Raylib.DrawLineEx(Flip(from), Flip(to), thickness, Convert(color));

    /// <summary>
    /// raylib lays text out downward from its top-left corner, so flipping that one point is enough
    /// and the text height is not needed.
    /// </summary>
    public void DrawText(IFontFace font, string text, Vector2 topLeft, float size, Rgba color, float spacing = 0f) =>
        Raylib.DrawTextEx(Native(font).Handle, text, Flip(topLeft), size, spacing, Convert(color));

    public Vector2 MeasureText(IFontFace font, string text, float size, float spacing = 0f) =>
        Raylib.MeasureTextEx(Native(font).Handle, text, size, spacing);

    public void PushClip(DrawRect screenRect)
    {
        EnsureInFrame();
        var clip = _clips.Count == 0 ? screenRect : Intersect(_clips.Peek(), screenRect);
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip");
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    public PixelImage ReadPixels()
    {
        Image image = CaptureScreen();
        try
        {
            return new PixelImage(image.Width, image.Height, BottomUpRgba(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void SaveScreenshot(string path)
    {
        // raylib picks the file format from the extension; a wrong one is refused before a folder
        // is created or the screen captured.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"screenshot path must end in .png: {path}", nameof(path));
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Image image = CaptureScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"could not write screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies a raylib image (rows top first, any format) into bottom-up RGBA bytes.</summary>
    private static unsafe byte[] BottomUpRgba(Image image)
    {
        int w = image.Width, h = image.Height;
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            var bytes = new byte[w * h * 4];
            // The image's last row becomes row 0 of the result: with h = 3, rows 0, 1 and 2 come
            // from 2, 1 and 0.
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(colors + (long)(h - 1 - row) * w, w * 4).CopyTo(bytes.AsSpan(row * w * 4, w * 4));
            return bytes;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    private Image CaptureScreen()
    {
        EnsureInFrame();
        // Pending batched geometry must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    private void ApplyClip(DrawRect clip)
    {
        // Edges round outward so that partly covered pixels stay inside. With Height 720, a clip
        // from y 10.2 to 29.5 gives bottom 10 and top 30, so the scissor starts at raylib row 690
        // and is 20 high.
        int x = (int)MathF.Floor(clip.X), right = (int)MathF.Ceiling(clip.Right);
        int bottom = (int)MathF.Floor(clip.Y), top = (int)MathF.Ceiling(clip.Top);
        Raylib.BeginScissorMode(x, Height - top, Math.Max(0, right - x), Math.Max(0, top - bottom));
    }

    private static DrawRect Intersect(DrawRect a, DrawRect b)
    {
        // Rectangles that do not overlap give a size of 0, not a negative one: x ranges 0 to 10
        // and 20 to 30 give x = 20 and width max(0, 10 - 20) = 0.
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float right = Math.Min(a.Right, b.Right), top = Math.Min(a.Top, b.Top);
        return new DrawRect(x, y, Math.Max(0, right - x), Math.Max(0, top - y));
    }

    /// <summary>
    /// With Height 720, zoom 1 and zero offset and target, a point at y = 10 is flipped to -10 and
    /// lands on raylib row 710. Rotation changes sign because mirroring y reverses the direction of
    /// turning.
    /// </summary>
    private Camera2D ToRaylib(CameraView camera) => new()
    {
        Offset = new Vector2(camera.Offset.X, Height - camera.Offset.Y),
        Target = Flip(camera.Target),
        Rotation = -camera.Rotation,
        Zoom = camera.Zoom,
    };

    private static Vector2 Flip(Vector2 p) => new(p.X, -p.Y);

    /// <summary>
    /// raylib anchors a rectangle at its upper edge, which is Top here: y 10 to 30 becomes y = -30
    /// with height 20.
    /// </summary>
    private static Rectangle Flip(DrawRect r) => new(r.X, -r.Top, r.Width, r.Height);

    private static Color Convert(Rgba c) => new(c.R, c.G, c.B, c.A);

    private void EnsureInFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("drawing outside a frame: call BeginFrame first");
    }

    private static RaylibFontFace Native(IFontFace font) => font as RaylibFontFace
        ?? throw new ArgumentException($"font {font.GetType().Name} was not created by this back end", nameof(font));
}
