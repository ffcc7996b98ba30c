/*
 * Drives battle results through the service harness on a clock the tests move, and compares gold
 * balances before and after. A test signs players in, opens a match with its humans, seats and
 * length, advances the clock and sends the players' reports. Report gives back a reply that may be
 * held; Answer reads it and is null until the match is decided. Balances must be read before
 * OpenMatch, since a gold battle (mode 3) takes the stakes there. Stat and PaidLength come from
 * the statically imported MatchTicketTests.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;
using static Pebblerush.BackendService.Tests.Service.Functions.MatchTicketTests;

namespace Pebblerush.BackendService.Tests.Service.Functions;

/// <summary>A match pays only as the room server started it, and each player from the view most of its humans reported.</summary>
public sealed class MatchAgreementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row has its own
    /// service, clock and balances.
    /// </summary>
    private readonly ServiceHarness _harness = new();

    // A refusal of -1: the report is kept, but a gain waits while the player is still in the room and the length runs.
    [Theory]
    [InlineData("a one-player roster with invented bot rows", 60, 7, FunctionErrorCodes.NotInMatch)]
    [InlineData("a gain before the match's length, the player still in the room", 59, 2, -1)]
    [InlineData("a settlement once the length ran", 60, 2, 0)]
    public void MadeUpMatch_PaysNothing(string label, int secondsLater, int rows, int refusal)
    {
        var (player, session) = _harness.SignIn("a");
        // Read before the opening takes the stake of 100: a held or refused report leaves start -
        // 100, while the paid case returns the stake and adds 100, giving start + 100.
        var start = _harness.Balances(session)["GD"];
        _harness.Service.OpenMatch("room", 3, [player], seats: 2, lengthSeconds: 60);
        _harness.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        var statistics = new List<object> { Stat(player, 10, 0, 0, addGold: 100), Stat(string.Empty, 20, 0, 0, addGold: -100) };
        // Starts at 2 because two rows exist already. With rows = 7 it adds bots on puppets 30 to
        // 70, five more rows than the match has seats, and the report is refused; with rows = 2 it
        // adds none.
        for (var i = 2; i < rows; i++)
        {
            statistics.Add(Stat(string.Empty, 10 * (i + 1), 0, 0, addGold: -100));
        }

        if (refusal == 0)
        {
            // A real match of its length: the coins it holds are paid, the bot's it took included.
            _harness.Succeed<GoldBattleResultRaw>(session, "processGoldBattleResult", new { Statistics = statistics });
            Assert.Equal(start + 100, _harness.Balances(session)["GD"]);
        }
        else if (refusal == -1)
        {
            Assert.Null(_harness.Answer(_harness.Report(session, "processGoldBattleResult", new { Statistics = statistics })));
            Assert.Equal(start - 100, _harness.Balances(session)["GD"]);
        }
        else
        {
            // Nothing is paid; the stake stays held until a report the match takes.
            Assert.Equal(refusal, _harness.Refusal(session, "processGoldBattleResult", new { Statistics = statistics }));
            Assert.Equal(start - 100, _harness.Balances(session)["GD"]);
        }
    }

    [Fact]
    public void ForgedGoldBattleView_IsOutvoted_AndEveryPlayerIsPaidWhatTheHonestViewsGive()
    {
        var (honest, honestSession) = _harness.SignIn("a");
        var (other, otherSession) = _harness.SignIn("b");
        var (cheat, cheatSession) = _harness.SignIn("c");
        var before = new[] { honestSession, otherSession, cheatSession }.Select(s => _harness.Balances(s)["GD"]).ToArray();
        var match = _harness.Service.OpenMatch("room", 3, [honest, other, cheat], seats: 3, master: honest, lengthSeconds: PaidLength);
        _harness.Clock.Advance(TimeSpan.FromSeconds(PaidLength));
        var stake = 100;
        // The winner gains the two other stakes, 200, and the others lose 100 each, so the forged
        // and the honest view both sum to 0 and cannot be told apart by their totals.
        object View(string winner, int kills) => new
        {
            Statistics = new[] { (honest, 10), (other, 20), (cheat, 30) }
                .Select(seat => Stat(seat.Item1, seat.Item2, seat.Item1 == winner ? kills : 0, 0, addGold: seat.Item1 == winner ? 2 * stake : -stake))
                .ToArray(),
        };

        // The forged view goes in first, so coming early must not help it. Two differing views
        // leave none with more than half of three humans, and both replies stay held; the third
        // report makes the honest view 2 of 3 and answers them all.
        var forged = _harness.Report(cheatSession, "processGoldBattleResult", View(cheat, 99));
        var first = _harness.Report(honestSession, "processGoldBattleResult", View(honest, 1));
        Assert.Null(_harness.Answer(forged));
        Assert.Null(_harness.Answer(first));
        var second = _harness.Report(otherSession, "processGoldBattleResult", View(honest, 1));

        Assert.All(new[] { forged, first, second }, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
        var after = new[] { honestSession, otherSession, cheatSession }.Select(s => _harness.Balances(s)["GD"]).ToArray();
        Assert.Equal([before[0] + (2 * stake), before[1] - stake, before[2] - stake], after);
        // The outvoted player gets a normal answer, not an error, and its note names the gain the
        // others agreed on for it.
        Assert.Equal("its players agreed on -100", WireJson.Read<GoldBattleResultRaw>(_harness.Answer(forged)!.ReturnValueJson!)!.PayNote);
        Assert.Equal((3, 1, true), _harness.Service.MatchAgreementOf(match));
    }

    // The master's view used to break the tie (a win for its team); now no view decides alone.
    [Fact]
    public void TiedViews_PayEveryoneADraw_AndAStragglerIsPaidTheSame()
    {
        var (master, masterSession) = _harness.SignIn("a");
        var (cheat, cheatSession) = _harness.SignIn("b");
        var (late, lateSession) = _harness.SignIn("c");
        var match = _harness.Service.OpenMatch("room", 1, [master, cheat, late], seats: 4, master: master, lengthSeconds: 30);
        _harness.Clock.Advance(TimeSpan.FromSeconds(30));
        // With null the master has 1 kill, with the cheat's id the cheat has 99, and the bot's
        // deaths follow. Both views put the humans ahead, so the draw below comes from their
        // disagreement and not from a score.
        object View(string? claimant) => new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                Stat(master, 20, claimant == null ? 1 : 0, 0), Stat(cheat, 21, claimant == cheat ? 99 : 0, 0), Stat(late, 22, 0, 0),
                Stat(string.Empty, 10, 0, claimant == cheat ? 99 : 1),
            },
        };
        var cheatGold = _harness.Balances(cheatSession)["GD"];

        var forged = _harness.Report(cheatSession, "processTeamBattleResult", View(cheat));
        var honest = _harness.Report(masterSession, "processTeamBattleResult", View(null));
        Assert.Null(_harness.Answer(honest));
        // One of the three humans has not reported, so the tie stays open until this wait runs
        // out. Answer then returns the decision without a SettleDue call.
        _harness.Clock.Advance(TimeSpan.FromSeconds(MatchTickets.ViewWaitSeconds));

        var draw = new ServiceRules().DrawGold;
        Assert.Equal(draw, Read<TeamBattleResultRaw>(_harness.Answer(forged)!).AddGold);
        Assert.Equal(draw, Read<TeamBattleResultRaw>(_harness.Answer(honest)!).AddGold);
        Assert.Equal(cheatGold + draw, _harness.Balances(cheatSession)["GD"]);
        // The late report repeats the cheat's view, which would make it 2 of 3, but the match is
        // already decided: the straggler gets the same draw, and the count below stays at the two
        // views that were in by then.
        var straggler = _harness.Succeed<TeamBattleResultRaw>(lateSession, "processTeamBattleResult", View(cheat));
        Assert.Equal((0, draw), (straggler.ResultTypeNum, straggler.AddGold));
        Assert.Equal((2, 1, true), _harness.Service.MatchAgreementOf(match));
    }

    [Fact]
    public void LoserWhoNeverReports_StillPaysItsStake_SoAWinIsPaidFromRealStakes()
    {
        var (winner, winnerSession) = _harness.SignIn("a");
        var (loser, loserSession) = _harness.SignIn("b");
        var start = (_harness.Balances(winnerSession)["GD"], _harness.Balances(loserSession)["GD"]);
        _harness.Service.OpenMatch("room", 3, [winner, loser], seats: 2, master: winner, lengthSeconds: 30);
        _harness.Clock.Advance(TimeSpan.FromSeconds(30));

        // Alone its view is no majority of the match's two humans until the wait for the other ends.
        var reply = _harness.Report(winnerSession, "processGoldBattleResult", new
        {
            Statistics = new object[] { Stat(winner, 10, 1, 0, addGold: 100), Stat(loser, 20, 0, 1, addGold: -100) },
        });
        Assert.Null(_harness.Answer(reply));
        _harness.Clock.Advance(TimeSpan.FromSeconds(MatchTickets.ViewWaitSeconds));
        Assert.Null(_harness.Answer(reply)!.ExecutionError);

        // The loser's stake was taken at the opening, so its loss of 100 needs no report from it.
        Assert.Equal((start.Item1 + 100, start.Item2 - 100), (_harness.Balances(winnerSession)["GD"], _harness.Balances(loserSession)["GD"]));
        // The two players' settlements cancel out: what the winner gained is what the loser's
        // stake lost, and no gold is created.
        Assert.Equal(0, _harness.Service.Settlements(winner).Gold.Sum() + _harness.Service.Settlements(loser).Gold.Sum());
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Takes the function's own result out of the call's envelope. Use it only on an answered,
    /// successful call, as a missing return value is not handled.
    /// </summary>
    private static T Read<T>(Pebblerush.BackendService.Sdk.FunctionCallResult result)
        => Pebblerush.BackendService.Sdk.WireJson.Read<T>(result.ReturnValueJson!)!;
}
