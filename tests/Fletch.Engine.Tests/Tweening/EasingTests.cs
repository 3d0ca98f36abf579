/*
 * Checks Easing.Evaluate against fixed values to five decimals, and checks the ends of every Ease
 * exactly.
 */
namespace Fletch.Engine.Tests.Tweening;

/// <summary>
/// InOutQuad and InOutCubic are sampled on both sides of 0.5 because each half has its own formula:
/// InOutCubic gives 4 * 0.25^3 = 0.0625 and 1 - 0.5^3 / 2 = 0.9375.
/// </summary>
public class EasingTests
{
    // Values from the closed formulas, worked out by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    public void Ease_matches_its_formula(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Looping over the enum covers a newly added Ease too. No tolerance is used, since tweens must
    /// land exactly on their end values; progress past 1 is clamped and NaN counts as 0.
    /// </summary>
    [Fact]
    public void Every_ease_is_exactly_0_and_1_at_the_ends()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
    }
}
