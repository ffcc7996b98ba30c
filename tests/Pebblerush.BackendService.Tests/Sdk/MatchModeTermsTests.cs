/*
 * Checks the table of match modes: that its rows can be told apart and looked up, and that the
 * fixed facts of modes 1 to 4 stay as settlement, seating and scoring expect. The expected values
 * are written out per mode number, so a changed row shows up here. The tests share no state and
 * need no running service.
 */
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
        // A number or name without a mode gives null instead of throwing, so callers have to
        // handle the miss.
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

    // 2 knock-outs, 3 deaths, a goal, an assist and an own goal: the team match counts the deaths for the other side,
    // football the goal for its own and the own goal for the other; modes without teams have no scoring.
    [Theory]
    [InlineData(1, 1, 0, 3)]
    [InlineData(2, 5, 1, 1)]
    [InlineData(3, null, null, null)]
    [InlineData(4, null, null, null)]
    public void Mode_ScoresAPlayerAndItsTeamsAsItsRowSays(int number, int? score, int? ownTeam, int? otherTeam)
    {
        var scoring = MatchModeTerms.Find(number)!.Scoring;
        var tally = new TeamTally(Kills: 2, Deaths: 3, Goals: 1, Assists: 1, OwnGoals: 1);

        // The null-conditional calls turn a mode without scoring into three nulls, which is how
        // the rows for modes 3 and 4 pass.
        Assert.Equal((score, ownTeam, otherTeam), (scoring?.Score(tally), scoring?.ForOwnTeam(tally), scoring?.ForOtherTeam(tally)));
    }

    /// <summary>
    /// With teams, seats 0 to 2 get 20, 21, 22 and seats 3 to 5 get 10, 11, 12. Without teams, seat
    /// n gets (n + 1) * 10, so seat 2 gets 30.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 20, 21, 22, 10, 11, 12 })]
    [InlineData(false, new[] { 10, 20, 30, 40, 50, 60 })]
    public void SeatIds_NumberTeamsByTwentiesAndTens_OthersByTens(bool teams, int[] ids)
        => Assert.Equal(ids, Enumerable.Range(0, ids.Length).Select(seat => MatchModeTerms.SeatId(teams, seat)));
}
