/*
 * Checks animation curves and Bezier helpers against values that can be worked out by hand. A
 * curve is evaluated segment by segment as a cubic shaped by the values, tangents and spacing of
 * the two keys around the time asked for, so the tests cover the ends, the tangents and the order
 * of keys added one by one. The tests share no state.
 */
using System.Numerics;

namespace Match3.Engine.Tests;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Flat_tangents_give_smooth_step_clamped_at_the_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_their_segment()
    {
        Assert.Equal(0.25f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(0.25f), 5);
        // Leaving 0 with slope 2 over a segment of length 2: value = h10 * dt * m.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 0f));
        Assert.Equal(0.5f, bump.Evaluate(1f), 5);
        // An infinite outgoing tangent holds the left key's value until the next key's time is
        // reached: still 3 at 0.99, then 7 at exactly 1.
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_segments_are_found()
    {
        var c = new AnimationCurve();
        c.AddKey(2f, 20f);
        c.AddKey(0f, 0f);
        c.AddKey(1f, 5f);
        // A second key at time 1 takes the place of the first, so three times remain and the value
        // there is 10, not 5.
        c.AddKey(1f, 10f);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(10f, c.Evaluate(1f));
        Assert.Equal(15f, c.Evaluate(1.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(0f));
    }

    [Fact]
    public void A_smooth_curve_passes_through_its_points()
    {
        var c = AnimationCurve.Smooth((0f, 0f), (0.5f, 1f), (1f, 0.5f));
        Assert.Equal(1f, c.Evaluate(0.5f));
        // Halfway through the first segment the value is 0.5 + 0.125 * 0.5 * (m0 - m1), so 0.46875
        // needs m1 - m0 = 0.5: a flat first end and a middle slope of (0.5 - 0) / (1 - 0).
        Assert.Equal(0.46875f, c.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Quadratic_cubic_and_Catmull_Rom_curves_give_their_known_points()
    {
        Assert.Equal(new Vector2(1, 1), Bezier.Quadratic(Vector2.Zero, new Vector2(1, 2), new Vector2(2, 0), 0.5f));
        // The weights at 0.5 are 1, 3, 3 and 1 eighths: x = (3 * 8 + 8) / 8 = 4 and y = (3 * 8 + 3
        // * 8) / 8 = 6.
        var p = Bezier.Cubic(Vector3.Zero, new Vector3(0, 8, 0), new Vector3(8, 8, 0), new Vector3(8, 0, 0), 0.5f);
        Assert.Equal(new Vector3(4, 6, 0), p);
        Assert.Equal(new Vector3(2, 0, 0), Bezier.Quadratic(new Vector3(2, 0, 0), Vector3.One, Vector3.Zero, 0f));
        Assert.Equal(new Vector3(1, 0, 0), Bezier.CatmullRom(Vector3.Zero, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 0), 1f));
    }
}
