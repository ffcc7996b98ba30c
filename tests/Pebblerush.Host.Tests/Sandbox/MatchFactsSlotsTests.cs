/*
 * Tests that MatchFacts survives the trip through two flat arrays, one of numbers and one of
 * texts. ToSlots writes the facts into buffers sized by NumberSlots and TextSlots, and FromSlots
 * builds them again. Buffers may be reused, so a write must also clear what an earlier one left.
 */
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Tests.Sandbox;

public sealed class MatchFactsSlotsTests
{
    /// <summary>
    /// Floats such as 1e-7f and -3.4e38f fit a double exactly, so they must come back equal, not
    /// just close.
    /// </summary>
    public static TheoryData<MatchFacts> Facts() =>
    [
        MatchFacts.None,
        MatchFacts.None with { Winner = "Blue" },
        new MatchFacts(true, "TeamBattle", "Map_3", "Play", 42, "red", "red 2 blue 1", 80, 3, 1, false, -12.375f, 7.0625f, "opponent", 1e-7f, -3.4e38f, 120, 40, "", 0),
        new MatchFacts(true, "TeamBattle_Football", "Map_4", "End", 0, "blue", "red 0 blue 1", 0, 0, 2, true, 0.1f, 0.2f, "ball", 5.5f, -5.5f, 0, 15, "Draw", 7) { Item = [3.25f, -0.1f], Self = 21, Falls = 2 },
    ];

    [Theory]
    [MemberData(nameof(Facts))]
    public void Facts_ComeBackFromTheirSlotsAsWritten(MatchFacts facts)
    {
        var numbers = new double[MatchFacts.NumberSlots];
        var texts = new string?[MatchFacts.TextSlots];

        facts.ToSlots(numbers, texts);
        var read = MatchFacts.FromSlots(numbers, texts);

        // Item is a sequence, which record equality would compare by reference. It is taken out of
        // both sides here and compared by its elements below.
        Assert.Equal(facts with { Item = null }, read with { Item = null });
        Assert.Equal(facts.Item, read.Item);
    }

    [Fact]
    public void SlotsOfAnItemlessRead_HoldNoItemOfTheReadBefore()
    {
        var numbers = new double[MatchFacts.NumberSlots];
        var texts = new string?[MatchFacts.TextSlots];
        (MatchFacts.None with { Item = [1f, 2f] }).ToSlots(numbers, texts);

        // Writes over the same buffers. Had the first write's item been left in them, this read
        // would give [1, 2] instead of null.
        MatchFacts.None.ToSlots(numbers, texts);

        Assert.Null(MatchFacts.FromSlots(numbers, texts).Item);
    }
}
