/*
 * Checks the values of keyframed animation curves at chosen times. Curves are built from explicit
 * keys, from the Linear and EaseInOut factories or from points joined by a chosen interpolation,
 * and Evaluate is compared with values worked out by hand. Between keys a curve is a cubic Hermite
 * segment shaped by the tangents at its two ends; outside them the nearest key's value holds.
 */
using System.Numerics;
using Quillory.Engine.Tweening;

namespace Quillory.Engine.Tests.Tweening;

public class AnimationCurveTests
{
    // The springy release curve authored for buttons: keys with zero tangents that overshoot 1.
    private static readonly AnimationCurve BounceBack = new(
        new Keyframe(0f, 0f),
        new Keyframe(0.278777f, 1.68126f),
        new Keyframe(0.6189237f, 0.6667375f),
        new Keyframe(0.7843615f, 1.162714f),
        new Keyframe(0.8917265f, 0.999298f),
        new Keyframe(1f, 1f));

    /// <summary>
    /// The last two rows lie before the first key and after the last, and must give the values of
    /// those keys.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.278777f, 1.68126f)]
    [InlineData(0.6189237f, 0.6667375f)]
    [InlineData(0.7843615f, 1.162714f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void A_curve_passes_through_its_keys_and_holds_flat_outside_them(float time, float expected)
    {
        Assert.Equal(expected, BounceBack.Evaluate(time), 5);
    }

    [Fact]
    public void Zero_tangents_make_each_segment_an_s_curve_that_stays_between_its_keys()
    {
        // Halfway between two flat keys a Hermite segment is exactly halfway in value.
        var halfway = (0.278777f + 0.6189237f) / 2f;
        // Halfway is about time 0.4489, where the value must be about 1.1740.
        Assert.Equal((1.68126f + 0.6667375f) / 2f, BounceBack.Evaluate(halfway), 4);
        // The samples stay inside the falling segment from 1.68126 to 0.6667375, so leaving that
        // range would mean the segment overshoots a key.
        for (var t = 0.28f; t < 0.61f; t += 0.01f)
            Assert.InRange(BounceBack.Evaluate(t), 0.6667375f, 1.68126f);
    }

    /// <summary>
    /// The ease column follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and at 0.75
    /// it is 1.6875 - 0.84375 = 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f, 0.84375f)]
    public void Linear_and_ease_in_out_curves_follow_their_shapes(float time, float linear, float easeInOut)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);
        Assert.Equal(easeInOut, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);
    }

    [Fact]
    public void A_linear_curve_over_other_ranges_scales_time_and_value()
    {
        // The value climbs 20 over 2 time units, a slope of 10, so time 2.5 gives 10 + 5 = 15.
        var curve = AnimationCurve.Linear(2f, 10f, 4f, 30f);
        Assert.Equal(20f, curve.Evaluate(3f), 4);
        Assert.Equal(15f, curve.Evaluate(2.5f), 4);
    }

    [Fact]
    public void Points_joined_linearly_give_straight_segments_even_where_the_slope_changes()
    {
        // The points are given out of time order on purpose of the check: the peak at time 1 comes
        // first. The slope is 2 before it and -2 after it, so time 1.75 gives 2 - 1.5 = 0.5.
        var curve = AnimationCurve.FromPoints(CurveInterpolation.Linear, new Vector2(1f, 2f), new Vector2(0f, 0f), new Vector2(2f, 0f));

        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(1.5f), 5);
        Assert.Equal(0.5f, curve.Evaluate(1.75f), 5);
    }

    [Fact]
    public void Points_joined_smoothly_pass_through_every_point_with_a_continuous_slope()
    {
        var curve = AnimationCurve.FromPoints(CurveInterpolation.Smooth, new Vector2(0f, 0f), new Vector2(1f, 2f), new Vector2(2f, 0f));

        Assert.Equal(2f, curve.Evaluate(1f), 5);
        // The peak is a smooth top: just either side of it lies below it and at nearly the same height.
        Assert.InRange(curve.Evaluate(0.99f), 1.99f, 2f);
        Assert.InRange(curve.Evaluate(1.01f), 1.99f, 2f);
        // Straight lines would give exactly 1 here; the smooth curve may bulge above that but not
        // past the peak.
        Assert.InRange(curve.Evaluate(0.5f), 1f, 2f);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // The infinite value is the first key's outgoing tangent, which governs the segment that
        // follows. The result must be exactly 1 until time 1, hence the comparison without a
        // tolerance.
        var step = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f));

        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        // Time 1 is already taken, so the count stays at 2 and the value there changes from 10 to
        // 20.
        curve.AddKey(new Keyframe(1f, 20f));

        Assert.Equal(2, curve.length);
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(20f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    public void Degenerate_curves_give_a_constant(float time)
    {
        // A curve without keys gives 0. A single key at time 2 gives its value both before it, at
        // 0, and after it, at 7.
        Assert.Equal(0f, new AnimationCurve().Evaluate(time));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(2f, 3f)).Evaluate(time));
    }
}
