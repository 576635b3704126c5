/*
 * Pins down how a keyframe curve is evaluated: Hermite interpolation between keys, the end values
 * held outside them, and the results for straight, stepped and empty curves. Expected numbers for
 * the hand-built segments are worked out from the Hermite weights, so they do not depend on the
 * evaluator. The last test reads a curve from an asset through the test host.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Tweening;

public class AnimationCurveTests : HostTest
{
    private const float EPS = 1e-5f;

    /// <summary>
    /// Keyframe takes time, value, in-tangent, out-tangent. Only the first key leaves with a slope
    /// (2), so the second segment is flat at both ends.
    /// </summary>
    private static readonly AnimationCurve Arc = new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(1f, 1f, 0f, 0f),
        new Keyframe(3f, -1f, 0f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, -1f)]
    // Hermite with s = 0.5: 0.5·v0 + 0.125·span·m0 + 0.5·v1 - 0.125·span·m1.
    [InlineData(0.5f, 0.75f)]
    // s = 0.25: h10 = 0.140625, h01 = 0.15625.
    [InlineData(0.25f, 0.4375f)]
    // Second segment, flat tangents, halfway: the average.
    [InlineData(2f, 0f)]
    // Held flat outside the keys.
    [InlineData(-5f, 0f)]
    [InlineData(10f, -1f)]
    public void Curve_evaluates_keys_hermite_segments_and_clamps_outside(float time, float expected)
    {
        Assert.Equal(expected, Arc.Evaluate(time), EPS);
    }

    [Fact]
    public void Tangents_are_slopes_per_second_so_they_scale_with_the_segment_length()
    {
        var c = new AnimationCurve(new Keyframe(2f, 10f, 0f, 4f), new Keyframe(4f, 14f, 0f, 0f));
        // 0.5·10 + 0.125·2·4 + 0.5·14 = 13
        Assert.Equal(13f, c.Evaluate(3f), EPS);
    }

    [Fact]
    public void Curve_helpers_and_degenerate_curves()
    {
        var line = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        // The slope is (6 - 2) / (3 - 1) = 2 per second, so 0.5 s past the start gives 2 + 1 = 3.
        Assert.Equal(3f, line.Evaluate(1.5f), EPS);
        Assert.Equal(5f, line.Evaluate(2.5f), EPS);

        var s = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), EPS);
        Assert.True(s.Evaluate(0.1f) < 0.1f, "an ease-in-out curve starts slower than a line");

        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(0f, new AnimationCurve { Keys = null! }.Evaluate(0.3f));
        // An infinite out-tangent turns the segment into a step: it holds 1 until the next key's
        // time is reached.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, step.Evaluate(0.9f));
        Assert.Equal(2f, step.Evaluate(1f));
    }

    [Fact]
    public void Authored_curve_asset_loads_by_field_name()
    {
        var curve = Host.Assets.Load<AnimationCurve>("curves/ballistic.curve.json");
        Assert.Equal(3, curve.Keys.Length);
        Assert.Equal(3.4f, curve.Keys[0].OutTangent, EPS);
        Assert.Equal(-1.6f, curve.Keys[2].InTangent, EPS);
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1.55f, curve.Evaluate(0.5f), EPS);
        Assert.Equal(1f, curve.Evaluate(1f));
        // Rises steeply first: above the straight line early on.
        Assert.True(curve.Evaluate(0.1f) > 0.3f);
    }
}
