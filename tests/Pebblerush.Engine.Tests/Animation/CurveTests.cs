/*
 * Checks how a curve turns a time into a value: Hermite interpolation between two keys, and the
 * value of the nearest end key outside them.
 */
namespace Pebblerush.Engine.Tests.Animation;

public sealed class CurveTests
{
    // The positional sound roll-off: full volume near the source, silent at the maximum distance.
    private static Curve Rolloff() => new(new CurveKey(0f, 1f, 0f, -0.1f), new CurveKey(1f, 0f, -3.5f, 0f));

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(7f, 0f)]
    public void OutsideAndAtTheKeys_GivesTheEndValues(float time, float expected)
    {
        Assert.Equal(expected, Rolloff().Evaluate(time), 5);
    }

    [Fact]
    public void BetweenKeys_FollowsTheTangents()
    {
        var curve = Rolloff();

        // Hermite at t = 0.5: 0.5·1 + 0.125·(-0.1) + 0.5·0 - 0.125·(-3.5).
        Assert.Equal(0.925f, curve.Evaluate(0.5f), 4);
        // The exact value above covers only the middle, so this makes sure that the curve falls
        // from start to end.
        Assert.True(curve.Evaluate(0.9f) < curve.Evaluate(0.1f));
    }

    [Fact]
    public void Linear_IsAStraightLine()
    {
        var curve = Curve.Linear(0f, 0f, 2f, 1f);

        // The line rises 0.5 per unit of time, so 0.5 gives 0.25 and 1.5 gives 0.75.
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.75f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Keys_AreKeptInTimeOrder_AndEmptyOrSingleCurvesAreFlat()
    {
        // The keys are passed in reverse and a third is added between them, so both ways in must
        // sort.
        var curve = new Curve(new CurveKey(1f, 5f), new CurveKey(0f, 3f));
        curve.AddKey(new CurveKey(0.5f, 4f));

        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(2f, new Curve(new CurveKey(4f, 2f)).Evaluate(-1f));
    }

    [Fact]
    public void InfiniteTangent_MakesAStep()
    {
        // The infinite tangent holds the left key's value until the next key, so 0.99 still gives
        // 1.
        var curve = new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 2f, float.PositiveInfinity, 0f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
    }
}
