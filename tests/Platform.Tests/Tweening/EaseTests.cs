/*
 * Checks the easing curves against a table of expected values, and the lookup that turns a curve's
 * name into its EaseType. Each row goes through both: TryParse finds the curve by name, then
 * Evaluate is compared at five points from start to end.
 */
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Platform.Tests.Tweening;

/// <summary>
/// The table is written by hand and not drawn from EaseType, so a new curve is checked only once it
/// has a row. Rows can be checked against each other: an Out curve is 1 minus its In curve read
/// backwards, as in easeOutCubic at 0.25, which is 1 - 0.421875 = 0.578125. An InOut curve at 0.25
/// is half its In curve at 0.5, except for Back, which swings out further.
/// </summary>
public class EaseTests
{
    // Reference values worked out separately from the published equations (duration 1, change 1).
    [Theory]
    [InlineData("linear", 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f)]
    [InlineData("spring", 0.000000f, 0.663337f, 1.051016f, 0.986345f, 1.000000f)]
    [InlineData("easeInQuad", 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f)]
    [InlineData("easeOutQuad", 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f)]
    [InlineData("easeInOutQuad", 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f)]
    [InlineData("easeInCubic", 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f)]
    [InlineData("easeOutCubic", 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f)]
    [InlineData("easeInOutCubic", 0.000000f, 0.062500f, 0.500000f, 0.937500f, 1.000000f)]
    [InlineData("easeInQuart", 0.000000f, 0.003906f, 0.062500f, 0.316406f, 1.000000f)]
    [InlineData("easeOutQuart", 0.000000f, 0.683594f, 0.937500f, 0.996094f, 1.000000f)]
    [InlineData("easeInOutQuart", 0.000000f, 0.031250f, 0.500000f, 0.968750f, 1.000000f)]
    [InlineData("easeInQuint", 0.000000f, 0.000977f, 0.031250f, 0.237305f, 1.000000f)]
    [InlineData("easeOutQuint", 0.000000f, 0.762695f, 0.968750f, 0.999023f, 1.000000f)]
    [InlineData("easeInOutQuint", 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData("easeInSine", 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f)]
    [InlineData("easeOutSine", 0.000000f, 0.382683f, 0.707107f, 0.923880f, 1.000000f)]
    [InlineData("easeInOutSine", 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f)]
    [InlineData("easeInExpo", 0.000000f, 0.005524f, 0.031250f, 0.176777f, 1.000000f)]
    [InlineData("easeOutExpo", 0.000000f, 0.823223f, 0.968750f, 0.994476f, 1.000000f)]
    [InlineData("easeInOutExpo", 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData("easeInCirc", 0.000000f, 0.031754f, 0.133975f, 0.338562f, 1.000000f)]
    [InlineData("easeOutCirc", 0.000000f, 0.661438f, 0.866025f, 0.968246f, 1.000000f)]
    [InlineData("easeInOutCirc", 0.000000f, 0.066987f, 0.500000f, 0.933013f, 1.000000f)]
    [InlineData("easeInBounce", 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f)]
    [InlineData("easeOutBounce", 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f)]
    [InlineData("easeInOutBounce", 0.000000f, 0.117188f, 0.500000f, 0.882812f, 1.000000f)]
    [InlineData("easeInBack", 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f)]
    [InlineData("easeOutBack", 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f)]
    [InlineData("easeInOutBack", 0.000000f, -0.099682f, 0.500000f, 1.099682f, 1.000000f)]
    [InlineData("easeInElastic", 0.000000f, -0.005524f, -0.015625f, 0.088388f, 1.000000f)]
    [InlineData("easeOutElastic", 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000000f)]
    [InlineData("easeInOutElastic", 0.000000f, -0.007813f, 0.500000f, 1.007812f, 1.000000f)]
    public void Each_curve_matches_the_published_equations(string name, float p0, float p25, float p50, float p75, float p100)
    {
        Assert.True(Ease.TryParse(name, out var ease), name);
        // The ends must be 0 and 1 even where the formula misses them: 2^(10(t - 1)), which gives
        // easeInExpo its 0.031250 at 0.5, would give about 0.000977 at 0, far outside the
        // tolerance. In between, Back, Elastic and spring may leave the range from 0 to 1, so
        // results must not be clamped.
        float[] expected = [p0, p25, p50, p75, p100];
        float[] at = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < at.Length; i++)
            Assert.True(MathF.Abs(Ease.Evaluate(ease, at[i]) - expected[i]) < 2e-5f, $"{name} at {at[i]}: {Ease.Evaluate(ease, at[i])} vs {expected[i]}");
    }

    /// <summary>
    /// The cases are a wrong first letter, all lower case, a family without its direction, and no
    /// name. Each has to give false and not an exception.
    /// </summary>
    [Theory]
    [InlineData("EaseOutExpo")]
    [InlineData("easeoutexpo")]
    [InlineData("bounce")]
    [InlineData("")]
    public void Content_names_are_exact(string name) => Assert.False(Ease.TryParse(name, out _));
}
