/*
 * Checks the values that animation curves and colour gradients give at chosen times. Each test
 * builds its curve or gradient in place, evaluates it once per data row and compares the rounded
 * result, so the rows share no state. Several rows pass keys out of time order, so they also hold
 * the types to sorting them.
 */
using Brisa.Engine.Maths;

namespace Brisa.Engine.Tests;

public class CurveAndGradientTests
{
    /// <summary>
    /// With both tangents 0 the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Flat_tangents_ease_in_and_out(float time, float expected) =>
        Assert.Equal(expected, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)).Evaluate(time), 5);

    // A line of slope 1 from (1, 0) to (3, 2): inside the keys the value is time - 1.
    [Theory]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Clamp, -1f, 0f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Clamp, 5f, 2f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Loop, 4f, 1f)]
    [InlineData(CurveWrapMode.Loop, CurveWrapMode.Clamp, 0f, 1f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.PingPong, 5.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, CurveWrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, CurveWrapMode.Clamp, -0.5f, 1.5f)]
    public void Wrap_modes_continue_the_curve_outside_its_keys(CurveWrapMode pre, CurveWrapMode post, float time, float expected)
    {
        // The span is 2 long. Loop at 3.5 is 2.5 past the first key, which wraps to 0.5; PingPong
        // at 4.5 is 1.5 past the last key, running backwards from 2 to 0.5.
        var curve = new AnimationCurve(new Keyframe(1, 0, 1, 1), new Keyframe(3, 2, 1, 1)) { PreWrapMode = pre, PostWrapMode = post };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// A time exactly on a key already gives that key's value, and times before the first key give
    /// the first value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(0.99f, 5f)]
    [InlineData(1f, 6f)]
    [InlineData(2.5f, 7f)]
    public void A_stepped_curve_holds_each_key_until_the_next(float time, float expected) =>
        Assert.Equal(expected, new AnimationCurve(new Keyframe(2, 7), new Keyframe(0, 5), new Keyframe(1, 6)).EvaluateStepped(time));

    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.75f, 0f, 0.25f, 0.75f)]
    [InlineData(GradientMode.Fixed, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 2f, 0f, 0f, 1f, 0f)]
    public void Gradients_blend_between_keys_or_hold_the_next_one(GradientMode mode, float time, float r, float g, float b, float a)
    {
        // Fixed takes the first key at or after the time, so 0.25 already shows the key at 1: blue
        // with alpha 0. Past the last key that one stays.
        var gradient = new Gradient
        {
            Mode = mode,
            ColorKeys = [new GradientColorKey(Color.Blue, 1), new GradientColorKey(Color.Red, 0)],
            AlphaKeys = [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)],
        };
        var c = gradient.Evaluate(time);
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }
}
