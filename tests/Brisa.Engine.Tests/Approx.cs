/*
 * Compares vectors by the length of their difference and rectangles field by field, for tests
 * whose results carry rounding errors.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Tests;

/// <summary>Float comparisons with a tolerance, reporting both values.</summary>
public static class Approx
{
    /// <summary>
    /// The tolerance limits the distance, not each axis: an error of 0.00008 on all three axes is
    /// about 0.00014 long and fails at the default. NaN fails as well, since no comparison with it
    /// is true.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True((expected - actual).Magnitude <= tolerance, $"{what} expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True((expected - actual).Magnitude <= tolerance, $"{what} expected {expected}, got {actual}");
    }

    public static void Equal(Rect expected, Rect actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                    MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"{what} expected {expected}, got {actual}");
    }
}
