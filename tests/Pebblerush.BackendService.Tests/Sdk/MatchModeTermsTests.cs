using Pebblerush.BackendService.Sdk;

namespace Pebblerush.BackendService.Tests.Sdk;

public sealed class MatchModeTermsTests
{
    [Fact]
    public void Modes_HaveDistinctNumbersAndNames_FoundByEither()
    {
        Assert.Equal(MatchModeTerms.All.Count, MatchModeTerms.All.Select(static terms => terms.Number).Distinct().Count());
        Assert.Equal(MatchModeTerms.All.Count, MatchModeTerms.All.Select(static terms => terms.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(MatchModeTerms.All, static terms => Assert.Same(terms, MatchModeTerms.Find(terms.Number)));
        Assert.All(MatchModeTerms.All, static terms => Assert.Same(terms, MatchModeTerms.Find(terms.Name)));
        Assert.Null(MatchModeTerms.Find(0));
        Assert.Null(MatchModeTerms.Find("teambattle"));
    }

    [Theory]
    [InlineData(1, "processTeamBattleResult", true, false)]
    [InlineData(2, "processTeamBattleResult", true, false)]
    [InlineData(3, "processGoldBattleResult", false, true)]
    [InlineData(4, null, false, false)]
    public void Mode_IsSettledSeatedAndStakedAsItsKind(int number, string? function, bool teams, bool stakes)
    {
        var terms = MatchModeTerms.Find(number)!;

        Assert.Equal((function, teams, stakes), (terms.SettlementFunction, terms.Teams, terms.Stakes));
    }

    [Theory]
    [InlineData(true, new[] { 20, 21, 22, 10, 11, 12 })]
    [InlineData(false, new[] { 10, 20, 30, 40, 50, 60 })]
    public void SeatIds_NumberTeamsByTwentiesAndTens_OthersByTens(bool teams, int[] ids)
        => Assert.Equal(ids, Enumerable.Range(0, ids.Length).Select(seat => MatchModeTerms.SeatId(teams, seat)));
}
