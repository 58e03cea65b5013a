using System.Globalization;
using Brisa.Engine.Maths;

namespace Brisa.App;

/// <summary>
/// A drag the App makes by itself with button 0, in window pixels from the bottom-left corner: pressed at
/// <see cref="From"/> in <see cref="Frame"/>, moved evenly to <see cref="To"/> by <see cref="Last"/>, released in the
/// frame after (written X,Y:X2,Y2@FRAME-LAST).
/// </summary>
public sealed record PointerDrag(Vector2 From, Vector2 To, int Frame, int Last)
{
    /// <summary>Reads "480,300:480,100@40-52"; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    public static PointerDrag Parse(string value)
    {
        string Bad() => $"--drag expects X,Y:X2,Y2@FRAME-LAST (pixels from the bottom left, frames from 2 with LAST after FRAME), got '{value}'";
        int at = value.LastIndexOf('@');
        if (at < 0) throw new ArgumentException(Bad());
        var points = value[..at].Split(':');
        var frames = value[(at + 1)..].Split('-');
        if (points.Length != 2 || frames.Length != 2 || !TryPoint(points[0], out var from) || !TryPoint(points[1], out var to)
            || !int.TryParse(frames[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
            || !int.TryParse(frames[1], NumberStyles.None, CultureInfo.InvariantCulture, out int last) || frame < 2 || last <= frame)
            throw new ArgumentException(Bad());
        return new PointerDrag(from, to, frame, last);
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>Where the pointer is in <paramref name="frame"/> of the drag.</summary>
    public Vector2 At(int frame) => Vector2.Lerp(From, To, Math.Clamp((frame - Frame) / (float)(Last - Frame), 0, 1));
}
