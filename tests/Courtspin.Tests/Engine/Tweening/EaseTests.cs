/*
 * Checks the easing functions against facts that can be worked out apart from their code: fixed
 * end points, midpoints from closed forms, the mirror relation between In and Out, and how far a
 * curve leaves the 0 to 1 range. The end-point test takes its cases from the enum itself, while
 * the others list theirs by hand.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Tweening;

public class EaseTests
{
    private const float EPS = 1e-5f;

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum at run time, so a newly added ease is held to the end-point rule without
        // touching this test.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_exactly_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without a tolerance, because a result of 0.99999 would leave a value short of
        // its target.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Out-of-range time is clamped rather than extrapolated.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
    }

    // Midpoints from the closed forms: c = 1.70158 for Back, 2π/3 for Elastic.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]    // 1 - √3/2
    [InlineData(Ease.OutCirc, 0.8660254f)]   // √3/2
    [InlineData(Ease.InBack, -0.0876975f)]   // ((c + 1) / 2 - c) / 4
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)] // -2^-5 · sin(π/6)
    [InlineData(Ease.OutElastic, 1.015625f)] // 1 + 2^-5 · sin(5π/6)
    [InlineData(Ease.InSine, 0.2928932f)]    // 1 - √2/2
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]  // 7.5625 · (0.5 - 1.5/2.75)² + 0.75
    public void Ease_midpoints(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, EaseFunctions.Evaluate(ease, 0.5f), EPS);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    public void Out_eases_mirror_their_in_eases(Ease inEase, Ease outEase)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // Out(t) = 1 - In(1 - t). For the Quad pair at t = 0.25 both sides give 1 - 0.75² =
            // 0.4375.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 1e-4f);
        }
    }

    // Where the lowest and highest values over [0, 1] lie: Back pulls about 10 % past its ends,
    // Elastic rings about a third past them; the other side stays inside [0, 1].
    [Theory]
    [InlineData(Ease.InBack, -0.11f, -0.09f, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f, 1.09f, 1.11f)]
    [InlineData(Ease.InOutBack, -0.11f, -0.09f, 1.09f, 1.11f)]
    [InlineData(Ease.InElastic, -0.4f, -0.3f, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f, 1.3f, 1.4f)]
    [InlineData(Ease.OutQuad, 0f, 0f, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f, 1f, 1f)]
    public void Back_and_elastic_eases_overshoot_the_others_do_not(Ease ease, float minLo, float minHi, float maxLo, float maxHi)
    {
        // Starting from the opposite extremes lets the first sample replace both.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i <= 1000; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        // Bounds are inclusive, so a pair such as 0 and 0 demands that exact value, while InBack's
        // lowest point may lie anywhere from -0.11 to -0.09.
        Assert.InRange(min, minLo, minHi);
        Assert.InRange(max, maxLo, maxHi);
    }
}
