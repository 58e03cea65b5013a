using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles. Without a camera, screen space is world space.</summary>
public static class UIGeometry
{
    /// <summary>Where a world point shows on the screen, in pixels from the bottom left.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector2(world.X, world.Y) : (Vector2)camera.WorldToScreenPoint(world);

    /// <summary>The world point in the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectFrame rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        if (camera is null)
        {
            world = new Vector3(screen.X, screen.Y, rect.Position.Z);
            return true;
        }
        float depth = Vector3.Dot(rect.Position - camera.Transform.Position, camera.Transform.Forward);
        world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        return true;
    }

    /// <summary>The point in the rectangle's local space (relative to its pivot) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectFrame rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world);
        local = rect.InverseTransformPoint(world);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public static bool ScreenPointInRect(RectFrame rect, Vector2 screen, Camera? camera)
    {
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local);
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>The corners of <paramref name="rect"/> (bottom-left, top-left, top-right, bottom-right) in the local space of <paramref name="space"/>.</summary>
    public static Vector3[] CornersIn(RectFrame rect, RectFrame space)
    {
        var corners = rect.GetWorldCorners();
        for (int i = 0; i < 4; i++) corners[i] = space.InverseTransformPoint(corners[i]);
        return corners;
    }

    /// <summary>The screen-pixel bounds of a rectangle seen through a camera (or directly).</summary>
    public static Rect ScreenRect(RectFrame rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(camera, c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
