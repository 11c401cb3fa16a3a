/*
 * Checks the easing curves as plain functions of progress from 0 to 1: some against hand-worked
 * points, then every enum value for its end points and its range.
 */
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// InOutQuad at 0.25 is 2 × 0.25² = 0.125, and its mirror at 0.75 is 1 − 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    public void CurvesMatchTheirStandardFormulas(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryCurveStartsAtZeroEndsAtOneAndOnlyBackCurvesLeaveTheRange()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            bool overshoots = false;
            // Samples the 99 inner points; the margin of 1e-6 keeps float rounding from counting
            // as overshoot.
            for (int i = 1; i < 100; i++)
            {
                float v = Easing.Evaluate(ease, i / 100f);
                if (v < -1e-6f || v > 1f + 1e-6f) overshoots = true;
            }
            // Works both ways: a Back curve must leave the range, and a new curve that does so has
            // to be listed here.
            Assert.Equal(ease is Ease.InBack or Ease.OutBack or Ease.InOutBack, overshoots);
        }
    }
}
