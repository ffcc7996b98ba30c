using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;
using static Pebblerush.BackendService.Tests.Service.Functions.MatchTicketTests;

namespace Pebblerush.BackendService.Tests.Service.Functions;

/// <summary>
/// No stake is lost when a match cannot finish: one that no view reaches gives its stakes back once it is over and its
/// wait ran on the service's clock; a database opened again decides what its dead run left, from the views it has.
/// </summary>
public sealed class MatchRecoveryTests
{
    private const int Stake = 100;
    private const int Length = 60;

    // Three humans in a 60 s gold battle, none reporting; -1: they never leave the room.
    [Theory]
    [InlineData("the run died with everyone in the room", -1, Length + (int)MatchTickets.AbandonedWaitSeconds)]
    [InlineData("everyone left at once", 5, 30 + (int)MatchTickets.AbandonedWaitSeconds)]
    public void MatchNoViewReaches_GivesItsStakesBack_OnceOverAndItsWaitRan(string label, int leaveAt, int backAt)
    {
        using var harness = new ServiceHarness();
        var players = new[] { "a", "b", "c" }.Select(harness.SignIn).ToList();
        var start = players.ConvertAll(p => harness.Balances(p.Session)["GD"]);
        harness.Service.OpenMatch("room", 3, players.ConvertAll(p => p.PlayerId), seats: 6, lengthSeconds: Length);

        var back = -1;
        for (var second = 0; second <= backAt + 5 && back < 0; second++)
        {
            if (second == leaveAt)
            {
                players.ForEach(p => harness.Service.LeaveMatch("room", p.PlayerId));
            }

            harness.Service.SettleDue();
            back = players.Select((p, i) => harness.Balances(p.Session)["GD"] == start[i]).All(static b => b) ? second : -1;
            harness.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Equal(backAt, back);
        Assert.All(players, p => Assert.Equal(0, harness.Service.Settlements(p.PlayerId).Gold.Sum()));

        // A report that comes after all is told the match ended without it, and changes nothing.
        Assert.Equal(FunctionErrorCodes.SettledWithoutView, harness.Refusal(players[0].Session, "processGoldBattleResult", new
        {
            Statistics = players.Select((p, i) => Stat(p.PlayerId, 10 * (i + 1), 0, 0)).Concat(new[] { 40, 50, 60 }.Select(id => Stat(string.Empty, id, 0, 0))).ToArray(),
        }));
        Assert.Equal(start[0], harness.Balances(players[0].Session)["GD"]);
    }

    // Two humans staking 100 in a 60 s gold battle whose earliest end is 30 s in; the winner's view claims the
    // loser's stake. The service dies, and its database opens again on a clock that started over, as play's does.
    [Theory]
    [InlineData("no view came", -1, 0, 0)]
    [InlineData("the winner reported after the earliest end", 40, Stake, -Stake)]
    [InlineData("the winner claimed its gain before the earliest end", 20, 0, -Stake)]
    [InlineData("the loser reported its loss at once", 2, 0, -Stake)]
    public void DatabaseOpenedAgain_SettlesTheMatchItsRunLeftFromItsViews_OrGivesTheStakesBack(string label, int reportAt, int winnerChange, int loserChange)
    {
        using var file = new TemporaryFile();
        string winner, loser;
        int winnerStart, loserStart;
        using (var dying = new ServiceHarness(databasePath: file.Path))
        {
            var (w, winnerSession) = dying.SignIn("winner");
            var (l, loserSession) = dying.SignIn("loser");
            (winner, loser) = (w, l);
            (winnerStart, loserStart) = (dying.Balances(winnerSession)["GD"], dying.Balances(loserSession)["GD"]);
            dying.Service.OpenMatch("room", 3, [winner, loser], seats: 2, lengthSeconds: Length);
            if (reportAt >= 0)
            {
                dying.Clock.Advance(TimeSpan.FromSeconds(reportAt));
                var view = new { Statistics = new object[] { Stat(winner, 10, 1, 0, addGold: Stake), Stat(loser, 20, 0, 1, addGold: -Stake) } };
                var reply = dying.Report(label.Contains("loser", StringComparison.Ordinal) ? loserSession : winnerSession, "processGoldBattleResult", view);
                Assert.Null(dying.Answer(reply));
            }
        }

        using var opened = new ServiceHarness(databasePath: file.Path);

        var gold = (opened.Service.Balance(winner, "GD") - winnerStart, opened.Service.Balance(loser, "GD") - loserStart);
        Assert.Equal((winnerChange, loserChange), gold);
        Assert.True(opened.Service.MatchAgreementOf(opened.Service.Settlements(winner).MatchId!).Decided);
    }
}
