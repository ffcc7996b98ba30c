/*
 * Checks the frame interpolation factor, case-insensitive enum parsing and list shuffling. The
 * timing tests drive EngineRuntime by hand and read counters that Util keeps in static state,
 * which the constructor resets before each test.
 */
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

/// <summary>
/// The gap before Lobby separates a member's number, 3, from its position, 2.
/// </summary>
public enum SampleScene
{
    None = 0,
    Main = 1,
    Lobby = 3,
}

[Collection(EngineCollection.Name)]
public sealed class UtilTimeAndParsingTests : GameTest
{
    public UtilTimeAndParsingTests()
    {
        Util.Reset();
    }

    [Fact]
    public void InterpolationFactor_InTheVeryFirstFrameIsZero()
    {
        // No frame has run yet, so there is no step to measure from.
        Assert.Equal(0f, Util.InterpolationFactor);
    }

    [Fact]
    public void InterpolationFactor_IsTheFrameOffsetPastTheLastStepCachedPerFrame()
    {
        EngineRuntime.Frame(0.05);

        // 0.05 s: steps at 0.02 and 0.04, so the frame lies half a step past the last one.
        Assert.Equal(0.5f, Util.InterpolationFactor, 0.001f);
        Assert.Equal(2, Util.FixedUpdateCount);

        EngineRuntime.Frame(0.005);
        // The time is now 0.055 s, 0.015 past the step at 0.04, and 0.015 / 0.02 is 0.75. The next
        // step is due at 0.06, so the count stays 2.
        Assert.Equal(0.75f, Util.InterpolationFactor, 0.001f);
        Assert.Equal(2, Util.FixedUpdateCount);
    }

    [Theory]
    [InlineData("lobby", SampleScene.Lobby)]
    [InlineData("MAIN", SampleScene.Main)]
    [InlineData("Lobby", SampleScene.Lobby)]
    public void Parse_IgnoresCase(string text, SampleScene expected)
    {
        Assert.Equal(expected, EnumExtensions.Parse<SampleScene>(text));
        Assert.Empty(Logs.Lines);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    public void Parse_OfAnUnknownNameLogsAnExceptionAndGivesZero(string text)
    {
        Assert.Equal(SampleScene.None, EnumExtensions.Parse<SampleScene>(text));
        Assert.Single(Logs.Of(LogType.Exception));
    }

    [Fact]
    public void ParseToInt_GivesTheMembersNumber()
    {
        Assert.Equal(3, EnumExtensions.ParseToInt<SampleScene>("lobby"));
        // A failed parse gives the same 0 as None, so the number alone does not reveal the
        // failure.
        Assert.Equal(0, EnumExtensions.ParseToInt<SampleScene>("nope"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_OfOneOrNoItemLeavesTheList(int count)
    {
        var list = Enumerable.Range(7, count).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void Shuffle_KeepsEveryItem()
    {
        var list = Enumerable.Range(0, 50).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // A correct shuffle could return the original order, but with 50 items the chance is 1 in
        // 50 factorial.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}
