/*
 * Checks the easing curves as pure functions of progress from 0 to 1: their end points, known
 * values in between, and the curves that overshoot. No engine or shared state is involved, so the
 * tests need no setup.
 */
using Pebblerush.Platform.Tweening;

namespace Pebblerush.Platform.Tests.Tweening;

public sealed class EasesTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is checked at its end points without
    /// editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_StartsAtZero_AndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        // Punch is the exception: it swings out and comes back, so it ends at 0.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Eases.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Expected values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InExpo
    /// at 0.5 is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Evaluate_MidwayValues(Ease ease, float t, float expected) => Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.InElastic, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.OutElastic, false)]
    public void BackAndElastic_LeaveTheUnitRange(Ease ease, bool below)
    {
        // Samples 0.01 to 0.99 and leaves out both ends, which lie on the unit range itself.
        var samples = Enumerable.Range(1, 99).Select(i => Eases.Evaluate(ease, i / 100f)).ToList();

        Assert.True(below ? samples.Min() < 0f : samples.Max() > 1f);
    }

    [Fact]
    public void Punch_SwingsOutFirst()
    {
        Assert.True(Eases.Evaluate(Ease.Punch, 1f / 6f) > 0.8f);
        Assert.True(Eases.Evaluate(Ease.Punch, 0.5f) < 0f);
    }
}
