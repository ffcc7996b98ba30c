/*
 * Plays team matches and gold battles against bots through a service harness and checks the gold,
 * rank score and CP that each settlement pays. A test reads the gold before it opens a match,
 * moves the harness clock over the match's length, reports a result and compares the balance with
 * the earlier one, so a gold battle's stake is part of the difference. Seats with an empty user id
 * are bots. The harness is a field that each test case gets anew and that Dispose ends, so no
 * balance carries over from one case to the next.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;
using static Pebblerush.BackendService.Tests.Service.Functions.MatchTicketTests;

namespace Pebblerush.BackendService.Tests.Service.Functions;

/// <summary>A match pays no more than a real one could: not beyond the stakes when too short, and no more coins than its stakes.</summary>
public sealed class MatchPayBoundTests : IDisposable
{
    private readonly ServiceHarness _harness = new();

    [Theory]
    [InlineData("a team match of no length", 1, 0.0, false)]
    [InlineData("a team match just short of the floor", 1, PaidLength - 0.5, false)]
    [InlineData("a team match of the floor", 1, PaidLength, true)]
    [InlineData("a gold battle of no length", 3, 0.0, false)]
    public void WinAgainstBots_PaysOnlyFromTheFloorOn_AndAShorterMatchGivesTheStakeBack(string label, int mode, double length, bool pays)
    {
        var (player, session) = _harness.SignIn("a");
        var start = _harness.Balances(session)["GD"];
        // The length under test is the one the match is opened with, and the clock then runs
        // exactly that long, so a missing payout comes from the short length and not from an early
        // report.
        _harness.Service.OpenMatch("room", mode, [player], seats: 4, lengthSeconds: length);
        _harness.Clock.Advance(TimeSpan.FromSeconds(length));
        var rules = new ServiceRules();

        if (mode == 1)
        {
            var won = _harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", new
            {
                RegionCode = "KR",
                GameMode = "TeamBattle",
                Statistics = new object[] { Stat(player, 20, 3, 0), Stat(string.Empty, 21, 0, 0), Stat(string.Empty, 22, 0, 0), Stat(string.Empty, 10, 0, 3) },
            });
            Assert.Equal(1, won.ResultTypeNum);
            // A win below the floor is still answered as a win, with result type 1, but gold, rank
            // score and CP are all 0.
            Assert.Equal(pays ? (rules.WinGold, rules.WinRankScore + rules.MvpRankScore, rules.WinCp) : (0, 0, 0), (won.AddGold, won.AddRankScore, won.LvUpResult!.AddCp));
            Assert.Equal(start + (pays ? rules.WinGold : 0), _harness.Balances(session)["GD"]);
        }
        else
        {
            // The report claims all 300 gold of the three bots, yet the short match pays none of
            // it. As the starting balance was read before the stake was taken, an equal balance at
            // the end means the stake came back.
            var won = _harness.Succeed<GoldBattleResultRaw>(session, "processGoldBattleResult", new
            {
                Statistics = new object[] { Stat(player, 10, 3, 0, addGold: 300), Stat(string.Empty, 20, 0, 1, addGold: -100), Stat(string.Empty, 30, 0, 1, addGold: -100), Stat(string.Empty, 40, 0, 1, addGold: -100) },
            });
            Assert.Equal((0, 0, "shorter than 30 s: stake back only"), (won.LvUpResult!.AddCp, won.AddGold, won.PayNote));
            Assert.Equal(start, _harness.Balances(session)["GD"]);
        }
    }

    [Theory]
    [InlineData("a lone human outlasts five bots holding all 600 gold", new[] { 500 })]
    [InlineData("a lone human keeps exactly its stake", new[] { 0 })]
    [InlineData("two humans hold more than they staked", new[] { 300, 100 })]
    [InlineData("two humans take what the bots held, one of them all of it", new[] { 200, 0 })]
    [InlineData("one human wins the other's stake, the bots keep theirs", new[] { 100, -100 })]
    [InlineData("both lose to the bots", new[] { -100, -50 })]
    public void GoldBattleWithBots_PaysEachHumanItsOwnCoinsLessItsStake(string label, int[] humanGains)
    {
        const int Stake = 100;
        const int Seats = 6;
        var players = humanGains.Select((_, i) => _harness.SignIn("p" + i)).ToList();
        var before = players.ConvertAll(p => _harness.Balances(p.Session)["GD"]);
        _harness.Service.OpenMatch("room", 3, players.ConvertAll(p => p.PlayerId), seats: Seats, lengthSeconds: PaidLength);
        _harness.Clock.Advance(TimeSpan.FromSeconds(PaidLength));

        // The bots lose what the humans won beyond their own stakes, the coins in play staying the same.
        var botLoss = Math.Max(0, humanGains.Sum()) / (Seats - players.Count);
        // Humans take the first seats and bots the rest, with ids 10, 20, 30 and so on. For gains
        // of 200 and 0 the four bots report 200 / 4 = 50 lost each; for a lone gain of 500 the
        // five bots report 100 each. When the humans' gains add up to 0 or less, the bots report
        // 0.
        var statistics = Enumerable.Range(0, Seats)
            .Select(seat => seat < players.Count ? Stat(players[seat].PlayerId, 10 * (seat + 1), 0, 0, addGold: humanGains[seat]) : Stat(string.Empty, 10 * (seat + 1), 0, 0, addGold: -botLoss))
            .ToArray();
        // All humans report before an answer is read, because a reply can stay open while other
        // views are awaited. Moving the clock by the view wait closes that time.
        var replies = players.ConvertAll(p => _harness.Report(p.Session, "processGoldBattleResult", new { Statistics = statistics }));
        _harness.Clock.Advance(TimeSpan.FromSeconds(MatchTickets.ViewWaitSeconds));

        Assert.All(replies, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
        Assert.Equal(humanGains, players.Select((p, i) => _harness.Balances(p.Session)["GD"] - before[i]));
        Assert.All(replies, reply => Assert.Null(WireJson.Read<GoldBattleResultRaw>(_harness.Answer(reply)!.ReturnValueJson!)!.PayNote));
        // The first gold entry of each player is the stake taken for the match, booked apart from
        // what the settlement pays later.
        Assert.All(players, p => Assert.Equal(-Stake, _harness.Service.Settlements(p.PlayerId).Gold[0]));
    }

    public void Dispose() => _harness.Dispose();
}
