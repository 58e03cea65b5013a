/*
 * Pins the numeric results of the engine's maths types: colour text and byte conversion, 2D vector
 * angles and rotation, Perlin noise, quaternions and rectangles. The tests build their inputs from
 * literals and share no state, so they can run in any order. Computed floats are compared within a
 * tolerance or to a number of decimals, while byte colours and rectangle edges must match exactly.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Short forms repeat each digit: "#f80" is read as ff, 88, 00, which gives 255, 136, 0. Text
    /// without alpha digits gets alpha 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 255, 0, 0, 255)]
    [InlineData("#f80", true, 255, 136, 0, 255)]
    [InlineData("#f808", true, 255, 136, 0, 136)]
    [InlineData("#11223344", true, 17, 34, 51, 68)]
    [InlineData("#aAbBcC", true, 170, 187, 204, 255)]
    [InlineData("red", true, 255, 0, 0, 255)]
    [InlineData("White", true, 255, 255, 255, 255)]
    [InlineData("#12345", false, 0, 0, 0, 0)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("FF0000", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData("#", false, 0, 0, 0, 0)]
    public void Html_colours_parse(string text, bool ok, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(ok, HtmlColor.TryParse(text, out var color));
        // Runs for the rejected rows too, so a failed parse must still hand out a colour that
        // converts to four zero bytes.
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    [Theory]
    // from, to, unsigned, signed (counter-clockwise positive)
    [InlineData(1, 0, 0, 1, 90, 90)]
    [InlineData(0, 1, 1, 0, 90, -90)]
    [InlineData(1, 0, -1, 0.0001f, 180, 180)]
    [InlineData(2, 2, 1, 1, 0, 0)]
    [InlineData(1, 0, -0.5f, -0.8660254f, 120, -120)]
    // A zero vector has no direction: 0, never NaN.
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1e-20f, 0, 0, 1, 0, 0)]
    public void Vector_angles_are_in_degrees_and_zero_for_a_zero_vector(float fx, float fy, float tx, float ty, float angle, float signed)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        // In the third row the tiny positive y keeps the target just counter-clockwise of straight
        // back, so the signed angle is +180 and not -180.
        Assert.Equal(angle, Vector2.Angle(from, to), 0.01f);
        Assert.Equal(signed, Vector2.SignedAngle(from, to), 0.01f);
    }

    [Fact]
    public void Rotation_turns_counter_clockwise_and_keeps_the_length()
    {
        var turned = new Vector2(2, 0).Rotated(90);
        Assert.Equal(0, turned.X, 5);
        Assert.Equal(2, turned.Y, 5);
        var back = new Vector2(0.6f, 0.8f).Rotated(-60).Rotated(60);
        Assert.Equal(0.6f, back.X, 5);
        Assert.Equal(0.8f, back.Y, 5);
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized);
    }

    [Fact]
    public void Html_colour_round_trips_through_its_text()
    {
        // ToHtmlRgba returns bare digits, and TryParse refuses hex digits without the leading "#",
        // so it is added here.
        Assert.True(HtmlColor.TryParse("#" + HtmlColor.ToHtmlRgba(new Color32(1, 2, 250, 128)), out var c));
        Assert.Equal(new Color32(1, 2, 250, 128), (Color32)c);
        Assert.Equal("0102FA", HtmlColor.ToHtmlRgb(new Color32(1, 2, 250, 128)));
    }

    [Fact]
    public void Perlin_noise_stays_in_range_is_deterministic_and_varies()
    {
        var values = new List<float>();
        for (int i = 0; i < 2000; i++)
        {
            // Starts at x = -50 so that negative coordinates are sampled as well.
            float x = i * 0.137f - 50, y = i * 0.071f + 3;
            float v = PerlinNoise.Sample(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, PerlinNoise.Sample(x, y));
            values.Add(v);
        }
        // Gradient noise is zero at whole-number points, which lands on 0.5 once mapped to 0..1.
        Assert.Equal(0.5f, PerlinNoise.Sample(3, 7), 5);
        Assert.True(values.Max() - values.Min() > 0.4f, $"noise range too small: {values.Min()}..{values.Max()}");
        // Smooth: close points give close values.
        Assert.True(MathF.Abs(PerlinNoise.Sample(1.5f, 2.5f) - PerlinNoise.Sample(1.501f, 2.5f)) < 0.01f);
    }

    [Fact]
    public void Quaternion_rotates_and_inverts()
    {
        var q = Quaternion.AngleAxis(90, Vector3.Forward);
        Assert.True((q * Vector3.Right - Vector3.Up).Magnitude < 1e-5f);
        Assert.True((Quaternion.Inverse(q) * (q * new Vector3(1, 2, 3)) - new Vector3(1, 2, 3)).Magnitude < 1e-5f);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, q), 3);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.Identity, Quaternion.Slerp(Quaternion.Identity, q, 0.5f)), 3);
    }

    [Fact]
    public void Rect_offset_and_rect_edges()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.True(r.Contains(new Vector2(10, 20)));
        // The left edge belongs to the rectangle, but the right edge at 10 + 100 = 110 does not.
        Assert.False(r.Contains(new Vector2(110, 20)));
        var pad = new RectOffset(1, 2, 3, 4);
        // The third value moves the upper y edge and the fourth the lower one: 20 + 4 = 24 and 70
        // - 3 = 67.
        Assert.Equal(Rect.MinMax(11, 24, 108, 67), pad.Remove(r));
        Assert.Equal(Rect.MinMax(9, 16, 112, 73), pad.Add(r));
        Assert.Equal(3, pad.Horizontal);
        Assert.Equal(7, pad.Vertical);
    }

    [Fact]
    public void Colours_convert_between_float_and_byte()
    {
        Color32 b = new Color(1f, 0.5f, 0f, 0.25f);
        // Conversion rounds to nearest: 0.5 * 255 = 127.5 gives 128, and 0.25 * 255 = 63.75 gives
        // 64.
        Assert.Equal(new Color32(255, 128, 0, 64), b);
        Color back = new Color32(255, 0, 51, 255);
        Assert.Equal(0.2f, back.B, 5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Clear, Color.White, 0.5f));
    }
}
