/*
 * Plays matches to their different ends on a clock the tests move, and checks when replies are
 * answered and what they pay. The tests that use the service sign players in, open a match, then
 * mix Report, LeaveMatch and clock advances in the order under test. Answer is null while a report
 * is held, and SettleDue is called where matches that have come due must be settled before the
 * checks. The last two theories skip the service and call MatchAgreement directly with hand-made
 * views, to test the vote and the split of disputed gold on their own.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;
using static Pebblerush.BackendService.Tests.Service.Functions.MatchTicketTests;

namespace Pebblerush.BackendService.Tests.Service.Functions;

/// <summary>
/// Every honest match settles however it ends: a report that asks nothing beyond the stake back is taken at once, a
/// gain once the match is over on the service's clock; a disputed match is paid by no view alone; what a player wears
/// is judged from its own records.
/// </summary>
public sealed class MatchEndTests : IDisposable
{
    /// <summary>
    /// The gold a seat puts in when a gold battle opens. Expected gains and losses are built from
    /// it, so it must equal what the service takes.
    /// </summary>
    private const int Stake = 100;
    /// <summary>
    /// In seconds. Half of it, 30, is also a paid match's shortest length, which the one-account
    /// theory uses through Length / 2 and the lone-player rows hold as plain numbers; change them
    /// together.
    /// </summary>
    private const int Length = 60;

    private readonly ServiceHarness _harness = new();

    // A lone player with one bot in a gold battle of 60 s whose earliest end is a paid match's shortest length, 30 s
    // in; -1: it never leaves.
    [Theory]
    [InlineData("knocked out at once, still watching", -Stake, 1, -1, 1, -Stake, 0, null)]
    [InlineData("gives up at once with its stake", 0, 1, 1, 1, 0, 0, null)]
    // A win over the bot is paid the bot's coins it holds and its growth.
    [InlineData("claims a gain at once, still in the room", Stake, 1, -1, Length, Stake, 20, null)]
    // Gone before a paid match's shortest length: its stake back, no growth, as a room it could leave at once and repeat.
    [InlineData("outlasts the bot and leaves before the earliest end", Stake, 3, 4, 30, 0, 0, "left too soon: stake back only")]
    [InlineData("outlasts the bot and reports after leaving", Stake, 40, 35, 40, Stake, 20, null)]
    [InlineData("reports before the room server tells it left", Stake, 35, 37, 37, Stake, 20, null)]
    [InlineData("knocked out after the earliest end", -Stake, 30, -1, 30, -Stake, 20, null)]
    [InlineData("claims to have lost more than its stake", -Stake - 50, 1, -1, 1, -Stake, 0, "a loss is at most the stake")]
    public void LonePlayerWithBots_IsSettledWhenItsEndAllows(string label, int gain, int reportAt, int leaveAt, int answeredAt, int goldChange, int cp, string? note)
    {
        // A gain reported at second 3 by a player who leaves at 4 is answered only at 30 and pays
        // 0. One reported at 35 with the leaving at 37 is answered at 37 and pays 100 gold and 20
        // growth. A loss, or just the stake back, reported at 1 is answered at 1.
        var (player, session) = _harness.SignIn("a");
        var start = _harness.Balances(session)["GD"];
        _harness.Service.OpenMatch("room", 3, [player], seats: 2, master: player, lengthSeconds: Length);
        // The bot's row mirrors the player's gain but is capped at one stake: a gain of 100 gives
        // it -100, while the claimed loss of 150 gives it 100 and not 150.
        var view = new { Statistics = new object[] { Stat(player, 10, 0, gain < 0 ? 1 : 0, addGold: gain), Stat(string.Empty, 20, 0, 0, addGold: Math.Min(-gain, Stake)) } };

        Pebblerush.BackendService.Service.ServiceReply? reply = null;
        FunctionCallResult? answer = null;
        var answeredSecond = -1;
        // One pass is one second, so the counter equals the time since the opening. The loop goes
        // on 20 s past the full length; a reply still held by then leaves answer null, and the
        // test fails.
        for (var second = 0; second <= Length + 20 && answer is null; second++)
        {
            // Within a second the leaving comes first, then the report, then the reading of the
            // answer, so an event that settles the match is seen in that same second.
            if (second == leaveAt)
            {
                _harness.Service.LeaveMatch("room", player);
            }

            if (second == reportAt)
            {
                reply = _harness.Report(session, "processGoldBattleResult", view);
            }

            if (reply is not null && (answer = _harness.Answer(reply)) is not null)
            {
                answeredSecond = second;
            }

            _harness.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Null(answer!.ExecutionError);
        Assert.Equal(answeredAt, answeredSecond);
        // The change is net of the stake: getting just the stake back is 0, both in the balance
        // and in AddGold below.
        Assert.Equal(start + goldChange, _harness.Balances(session)["GD"]);
        var paid = WireJson.Read<GoldBattleResultRaw>(answer.ReturnValueJson!)!;
        Assert.Equal((cp, goldChange, note), (paid.LvUpResult!.AddCp, paid.AddGold, paid.PayNote));
    }

    // One account's one-seat team matches of 30 s one after another, each reported as a win at once: left at once for
    // the next (as a raw client repeats them), or stayed in to its end.
    [Theory]
    [InlineData("leaves each at once for the next", 0, 20, 0)]
    [InlineData("stays in each to its end", Length / 2, 3, 3)]
    public void MatchesOfOneAccount_PayOneAtATime_AndEachIsSettled(string label, int staySeconds, int matches, int paid)
    {
        var (player, session) = _harness.SignIn("a");
        var start = _harness.Balances(session)["GD"];
        var replies = new List<Pebblerush.BackendService.Service.ServiceReply>();
        for (var i = 0; i < matches; i++)
        {
            // A room of its own for each match, so that leaving one cannot end another.
            var room = "room " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _harness.Service.OpenMatch(room, 1, [player], seats: 1, master: player, lengthSeconds: Length / 2);
            // The only row has no kills or deaths, so a match that pays is settled as a draw, and
            // its lone player earns the MVP score as well.
            replies.Add(_harness.Report(session, "processTeamBattleResult", new { RegionCode = "KR", GameMode = "TeamBattle", Statistics = new object[] { Stat(player, 20, 0, 0) } }));
            // At least one second passes before the player leaves. The first case therefore leaves
            // after 1 s, far short of 30, and none of its 20 matches pays; the second stays the
            // full 30 s and all 3 pay.
            _harness.Clock.Advance(TimeSpan.FromSeconds(Math.Max(1, staySeconds)));
            _harness.Service.LeaveMatch(room, player);
        }

        // Lets the match opened last run past its length too, so that no reply is still waiting
        // when they are read.
        _harness.Clock.Advance(TimeSpan.FromSeconds(Length));
        _harness.Service.SettleDue();

        var answers = replies.Select(reply => _harness.Answer(reply)).ToList();
        // IsType fails on null, so this also proves that every reply was answered, those of unpaid
        // matches included.
        Assert.All(answers, answer => Assert.Null(Assert.IsType<FunctionCallResult>(answer).ExecutionError));
        var rules = new ServiceRules();
        Assert.Equal(start + (paid * rules.DrawGold), _harness.Balances(session)["GD"]);
        Assert.Equal(paid * (rules.DrawRankScore + rules.MvpRankScore), answers.Sum(answer => WireJson.Read<TeamBattleResultRaw>(answer!.ReturnValueJson!)!.AddRankScore));
    }

    [Fact]
    public void KnockedOutPlayerWhoPlaysAnotherMatch_HasBothSettled()
    {
        var (player, session) = _harness.SignIn("a");
        var (other, otherSession) = _harness.SignIn("b");
        var start = _harness.Balances(session)["GD"];
        _harness.Service.OpenMatch("gold", 3, [player, other], seats: 3, master: other, lengthSeconds: Length);
        // Both humans send this same view, so there is no dispute: the other's gain of 100 is the
        // stake the player lost.
        object GoldView() => new { Statistics = new object[] { Stat(player, 10, 0, 1, addGold: -Stake), Stat(other, 20, 1, 0, addGold: Stake), Stat(string.Empty, 30, 0, 1) } };
        _harness.Clock.Advance(TimeSpan.FromSeconds(10));
        var knockedOut = _harness.Report(session, "processGoldBattleResult", GoldView());
        _harness.Service.LeaveMatch("gold", player);
        // The player enters a second match while the first still runs for the other. Opening it
        // must neither drop the loss already reported nor mix up the two settlements.
        _harness.Service.OpenMatch("team", 1, [player], seats: 1, master: player, lengthSeconds: Length);
        // The gold battle is now at 70 s and the team match at 60 s, so the length of both has
        // run.
        _harness.Clock.Advance(TimeSpan.FromSeconds(Length));
        var team = _harness.Report(session, "processTeamBattleResult", new { RegionCode = "KR", GameMode = "TeamBattle", Statistics = new object[] { Stat(player, 20, 0, 0) } });
        var winner = _harness.Report(otherSession, "processGoldBattleResult", GoldView());
        _harness.Service.LeaveMatch("gold", other);
        _harness.Service.SettleDue();

        Assert.All(new[] { knockedOut, team, winner }, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
        Assert.Equal(start - Stake + new ServiceRules().DrawGold, _harness.Balances(session)["GD"]);
    }

    // Seats: the master, the honest player and bots. The master starts play 30 s after the close and reports
    // at once that it took the honest player's stake; the honest player reports its own view when its clock ran out.
    [Theory]
    [InlineData("gold battle, the honest player kept its stake", 3, 0)]
    [InlineData("team match, a draw", 1, 0)]
    public void MasterHoldingTheStartBack_DecidesNothingAlone(string label, int mode, int honestGain)
    {
        var (master, masterSession) = _harness.SignIn("a");
        var (honest, honestSession) = _harness.SignIn("b");
        var gold = _harness.Balances(honestSession)["GD"];
        _harness.Service.OpenMatch("room", mode, [master, honest], seats: mode == 3 ? 3 : 4, master: master, lengthSeconds: Length);
        // The bot takes whatever the humans' gains leave, so a view sums to 0: the lie Gold(100,
        // -100) and the truth Gold(0, 0) both give the bot 0.
        object Gold(int m, int h) => new { Statistics = new object[] { Stat(master, 10, 0, 0, addGold: m), Stat(honest, 20, 0, 0, addGold: h), Stat(string.Empty, 30, 0, 0, addGold: -m - h) } };
        // The bot on puppet 10 kills the honest player botKills times: 3 makes the match a loss
        // for the humans, 0 a draw.
        object Team(int botKills) => new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[] { Stat(master, 20, 0, 0), Stat(honest, 21, 0, botKills), Stat(string.Empty, 22, 0, 0), Stat(string.Empty, 10, botKills, 0) },
        };
        var function = mode == 3 ? "processGoldBattleResult" : "processTeamBattleResult";
        var lie = _harness.Report(masterSession, function, mode == 3 ? Gold(Stake, -Stake) : Team(3));
        _harness.Clock.Advance(TimeSpan.FromSeconds(30));
        // The loop below runs 62 s from here, 92 s from the opening, and the lie must stay
        // unanswered all that time. If the 60 s counted from the opening, the master's view could
        // be decided alone before the honest player's clock ran out.
        _harness.Service.StartMatchPlay("room");
        FunctionCallResult? early = null;
        for (var second = 0; second < Length + 2; second++)
        {
            _harness.Clock.Advance(TimeSpan.FromSeconds(1));
            _harness.Service.SettleDue();
            // Keeps the first answer seen, so a decision made too early in any second fails the
            // check after the loop.
            early ??= _harness.Answer(lie);
        }

        // Now both views are in and they differ, so neither wins. Of -100 and 0 the honest player
        // gets the one nearer to no change, 0, and the team match becomes a draw.
        var truth = _harness.Report(honestSession, function, mode == 3 ? Gold(0, honestGain) : Team(0));
        _harness.Clock.Advance(TimeSpan.FromSeconds(MatchTickets.ViewWaitSeconds));
        _harness.Service.SettleDue();

        Assert.Null(early);
        var answer = _harness.Answer(truth)!;
        Assert.Null(_harness.Answer(lie)!.ExecutionError);
        if (mode == 3)
        {
            Assert.Equal(gold + honestGain, _harness.Balances(honestSession)["GD"]);
        }
        else
        {
            Assert.Equal(0, WireJson.Read<TeamBattleResultRaw>(answer.ReturnValueJson!)!.ResultTypeNum);
        }
    }

    [Fact]
    public void MasterThatNeverStartsPlay_GivesEveryStakeBack()
    {
        var (master, masterSession) = _harness.SignIn("a");
        var (honest, honestSession) = _harness.SignIn("b");
        var gold = (_harness.Balances(masterSession)["GD"], _harness.Balances(honestSession)["GD"]);
        _harness.Service.OpenMatch("room", 3, [master, honest], seats: 3, master: master, lengthSeconds: Length, playStartTold: true);
        var lie = _harness.Report(masterSession, "processGoldBattleResult", new
        {
            Statistics = new object[] { Stat(master, 10, 1, 0, addGold: 2 * Stake), Stat(honest, 20, 0, 1, addGold: -Stake), Stat(string.Empty, 30, 0, 1, addGold: -Stake) },
        });

        // StartMatchPlay was not called for this match, which was opened with playStartTold. Once
        // the length and the wait are over, the master's claim of 200 pays nothing: its report is
        // answered without an error and both balances are back at their values from before the
        // opening.
        _harness.Clock.Advance(TimeSpan.FromSeconds(Length + MatchTickets.ViewWaitSeconds));
        _harness.Service.SettleDue();

        Assert.Null(_harness.Answer(lie)!.ExecutionError);
        Assert.Equal(gold, (_harness.Balances(masterSession)["GD"], _harness.Balances(honestSession)["GD"]));
    }

    [Fact]
    public void PlayerBackInItsRoom_IsStillInTheMatch()
    {
        var (back, backSession) = _harness.SignIn("a");
        var (other, otherSession) = _harness.SignIn("b");
        _harness.Service.OpenMatch("room", 3, [back, other], seats: 3, master: back, lengthSeconds: Length);
        object View(int b, int o) => new { Statistics = new object[] { Stat(back, 10, 0, 0, addGold: b), Stat(other, 20, 0, 1, addGold: o), Stat(string.Empty, 30, 0, 1, addGold: -b - o) } };
        _harness.Clock.Advance(TimeSpan.FromSeconds(5));
        // The leaving and the return both fall at second 5. If the leaving still counted, no human
        // would be in the room once the other goes at 20, and that player's view could settle the
        // match alone.
        _harness.Service.LeaveMatch("room", back);
        _harness.Service.ReturnToMatch("room", back);
        _harness.Clock.Advance(TimeSpan.FromSeconds(15));
        var knockedOut = _harness.Report(otherSession, "processGoldBattleResult", View(0, -Stake));
        _harness.Service.LeaveMatch("room", other);

        // 5 + 15 + 35 = 55 s, five short of the length. The first reply is still held, because the
        // player who came back has not reported.
        _harness.Clock.Advance(TimeSpan.FromSeconds(Length - 25));
        _harness.Service.SettleDue();
        var before = _harness.Answer(knockedOut);
        // The views differ only in who got the loser's 100, this player or the bot. With both
        // humans heard the match is decided at once, before its 60 s are over.
        var won = _harness.Report(backSession, "processGoldBattleResult", View(Stake, -Stake));

        Assert.Null(before);
        Assert.All(new[] { knockedOut, won }, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
    }

    [Fact]
    public void HeldReply_WakesOnlyForItsOwnMatchsDecision()
    {
        var (first, firstSession) = _harness.SignIn("a");
        var (second, secondSession) = _harness.SignIn("b");
        // Twice as long as the other match, so this one is still running when the other's 60 s are
        // over.
        _harness.Service.OpenMatch("first room", 3, [first], seats: 2, lengthSeconds: 2 * Length);
        _harness.Service.OpenMatch("second room", 3, [second], seats: 2, lengthSeconds: Length);
        object Win(string player) => new { Statistics = new object[] { Stat(player, 10, 1, 0, addGold: Stake), Stat(string.Empty, 20, 0, 1, addGold: -Stake) } };
        var held = _harness.Report(firstSession, "processGoldBattleResult", Win(first));
        // The task has to be taken before the second match is decided: a wake shared between
        // matches would then complete it and fail the check below.
        var wake = held.NextDecision;

        var other = _harness.Report(secondSession, "processGoldBattleResult", Win(second));
        _harness.Service.LeaveMatch("second room", second);
        _harness.Clock.Advance(TimeSpan.FromSeconds(Length));
        _harness.Service.SettleDue();

        Assert.NotNull(_harness.Answer(other));
        Assert.False(wake.IsCompleted);
        // At 60 s the match is past the shortest paid length, so its only human leaving settles
        // it. The leaving itself must complete the task, with no SettleDue call.
        _harness.Service.LeaveMatch("first room", first);
        Assert.True(wake.IsCompleted);
    }

    [Fact]
    public void LeavingAnotherRoom_DoesNotEndTheMatch()
    {
        var (player, session) = _harness.SignIn("a");
        _harness.Service.OpenMatch("room", 3, [player], seats: 2, lengthSeconds: Length);
        _harness.Clock.Advance(TimeSpan.FromSeconds(20));
        // A leaving counts for the named room only. The gain reported at second 20 of 60 is held,
        // as for a player still in its match.
        _harness.Service.LeaveMatch("party room", player);

        var reply = _harness.Report(session, "processGoldBattleResult", new { Statistics = new object[] { Stat(player, 10, 0, 0, addGold: Stake), Stat(string.Empty, 20, 0, 1, addGold: -Stake) } });

        Assert.Null(_harness.Answer(reply));
    }

    // Seats: the master 10, the honest player 20, a bot 30, each staking 100. The master claims the whole pool.
    [Theory]
    [InlineData("the honest player kept its stake", 0, -Stake, Stake)]
    [InlineData("the honest player lost half", -50, -Stake, 150)]
    public void LyingMaster_InATwoPlayerGoldBattle_PaysTheHonestPlayerAtLeastItsOwnView(string label, int honestGain, int masterGain, int botGain)
    {
        var (master, masterSession) = _harness.SignIn("a");
        var (honest, honestSession) = _harness.SignIn("b");
        var before = (_harness.Balances(masterSession)["GD"], _harness.Balances(honestSession)["GD"]);
        _harness.Service.OpenMatch("room", 3, [master, honest], seats: 3, master: master, lengthSeconds: 30);
        _harness.Clock.Advance(TimeSpan.FromSeconds(30));
        object View(int m, int h, int b) => new { Statistics = new object[] { Stat(master, 10, 0, 0, addGold: m), Stat(honest, 20, 0, 0, addGold: h), Stat(string.Empty, 30, 0, 0, addGold: b) } };

        // Where the two views differ, a seat is paid the point between its two gains that is
        // nearest 0. The master's 200 and -100 lie on either side of 0 and give 0; the honest
        // player's -100 and 0 give 0 in the first case, and -100 and -50 give -50 in the second.
        var lie = _harness.Report(masterSession, "processGoldBattleResult", View(2 * Stake, -Stake, -Stake));
        var truth = _harness.Report(honestSession, "processGoldBattleResult", View(masterGain, honestGain, botGain));

        Assert.All(new[] { lie, truth }, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
        Assert.Equal(before.Item2 + honestGain, _harness.Balances(honestSession)["GD"]);
        Assert.Equal(before.Item1, _harness.Balances(masterSession)["GD"]);
        // Each answer says what it paid; the liar's says why that is not its view.
        var (lied, told) = (WireJson.Read<GoldBattleResultRaw>(_harness.Answer(lie)!.ReturnValueJson!)!, WireJson.Read<GoldBattleResultRaw>(_harness.Answer(truth)!.ReturnValueJson!)!);
        // The honest player is paid exactly what it reported, so its answer carries no note.
        Assert.Equal((0, "disputed", honestGain, (string?)null), (lied.AddGold, lied.PayNote, told.AddGold, told.PayNote));
    }

    [Fact]
    public void ColludersGiveTheHonestPlayerACharacterItDoesNotOwn_ItIsStillSettledOnItsOwn()
    {
        var (first, firstSession) = _harness.SignIn("a");
        var (second, secondSession) = _harness.SignIn("b");
        var (honest, honestSession) = _harness.SignIn("c");
        var gold = _harness.Balances(honestSession)["GD"];
        _harness.Service.OpenMatch("room", 1, [first, second, honest], seats: 4, master: first, lengthSeconds: 30);
        _harness.Clock.Advance(TimeSpan.FromSeconds(30));
        // The first number of the equipment code is the character: the spiteful view puts the
        // honest player in 5, its own report in 0.
        object Row(string user, int puppet, int kills, int deaths, string equipment)
            => new { UserId = user, PuppetId = puppet, KillCount = kills, DeadCount = deaths, CharEquipCode = equipment };
        object View(bool spite) => new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new[]
            {
                Row(first, 20, spite ? 1 : 0, 0, "0_0_0_0"), Row(second, 21, 0, 0, "0_0_0_0"),
                Row(honest, 22, spite ? 0 : 1, 0, spite ? "5_0_0_0" : "0_0_0_0"), Row(string.Empty, 10, 0, 1, "1_0_0_0"),
            },
        };

        // Two of three humans send the same view, so theirs is the agreed one. It still has the
        // humans win, by the first player's kill, which is why the honest player is paid a win.
        var replies = new[] { _harness.Report(firstSession, "processTeamBattleResult", View(spite: true)), _harness.Report(secondSession, "processTeamBattleResult", View(spite: true)) };
        var own = _harness.Report(honestSession, "processTeamBattleResult", View(spite: false));

        Assert.All(replies, reply => Assert.Null(_harness.Answer(reply)!.ExecutionError));
        var answer = _harness.Answer(own)!;
        // No log entry and CharId 0 show that growth went to the character of the honest player's
        // own report, not to the 5 the majority gave it.
        Assert.Empty(answer.Logs);
        var result = WireJson.Read<TeamBattleResultRaw>(answer.ReturnValueJson!)!;
        Assert.Equal((1, new ServiceRules().WinGold, 0), (result.ResultTypeNum, result.AddGold, result.LvUpResult!.CharId));
        Assert.Equal(gold + result.AddGold, _harness.Balances(honestSession)["GD"]);
    }

    [Fact]
    public void ReportWearingAPartThePlayerDoesNotOwn_IsRefused()
    {
        var (player, session) = _harness.SignIn("a");
        _harness.Service.OpenMatch("room", 1, [player], seats: 2);
        var statistics = new object[]
        {
            new { UserId = player, PuppetId = 20, KillCount = 1, DeadCount = 0, CharEquipCode = "0_3_0_0" },
            new { UserId = string.Empty, PuppetId = 21, KillCount = 0, DeadCount = 1, CharEquipCode = "0_0_0_0" },
        };

        // The report itself is refused, without the clock having moved: the 3 in the second place
        // of the code is a part that a player who has just signed in does not own.
        Assert.Equal(FunctionErrorCodes.EquipmentNotOwned, _harness.Refusal(session, "processTeamBattleResult", new { RegionCode = "KR", GameMode = "TeamBattle", Statistics = statistics }));
    }

    // Views of three humans as "equal letters are equal views" in the order they came; "-" is a human yet to report.
    [Theory]
    [InlineData("aab", false, "agreed a")]
    [InlineData("ab-", false, "wait")]
    [InlineData("ab-", true, "disputed a")]
    [InlineData("ab", false, "disputed a")]
    [InlineData("aa-", false, "agreed a")]
    [InlineData("a--", false, "wait")]
    [InlineData("a--", true, "agreed a")]
    [InlineData("bab", false, "agreed b")]
    [InlineData("abc", false, "disputed a")]
    public void Choose_NeedsAStrictMajorityOfTheReportingHumans(string reports, bool final, string expected)
    {
        // The string's length is the number of humans, dashes included: "ab" is a match of two,
        // both heard, while "ab-" is one of three with a report missing.
        var humans = reports.Select((_, i) => "p" + i).ToList();
        // The index is taken before the dashes are dropped, so a view keeps the human at its own
        // place in the string.
        var views = reports.Select((kind, i) => (kind, i)).Where(r => r.kind != '-')
            .Select(r => new MatchView(humans[r.i], "{}", r.kind.ToString(), "[]")).ToList();

        // Until the end, a view needs more than half of all the humans: "aa-" has 2 of 3 and is
        // decided, "a--" has 1 and waits. When final is true only those who reported count: "a--"
        // is 1 of 1 and agreed, "ab-" is 1 of 2, not more than half, and disputed.
        var decision = MatchAgreement.Choose(views, humans, final);

        // A null decision means waiting for more views. A disputed one still carries a view, the
        // first that came: a for "abc".
        Assert.Equal(expected, decision is null ? "wait" : (decision.Disputed ? "disputed " : "agreed ") + decision.View.View);
    }

    // Gains of three seats staking 100 each, per view; the pay is the view nearest no change, or the least when those
    // together would hold more than the pool.
    [Theory]
    [InlineData("0,-100,100", "200,-100,-100", "0,-100,0")]
    [InlineData("40,-40,0", "-100,140,-40", "0,0,0")]
    [InlineData("100,-100,0", "100,0,-100", "100,-100,-100")]
    [InlineData("30,-10,-20", "50,-20,-30", "30,-10,-20")]
    public void DisputedGold_PaysTheGainNearestNoChange_WithinThePool(string first, string second, string paid)
    {
        var seats = new[] { 10, 20, 30 }.Select(puppet => new MatchSeat(puppet, "p" + puppet, Stake)).ToList();
        // Rows use the ids and puppets of the seats above, so a gain's place in the string decides
        // whose it is: the second number belongs to puppet 20.
        MatchView View(string gains) => new(
            "p", "{}", gains,
            WireJson.Write(gains.Split(',').Select((gain, i) => Stat("p" + seats[i].PuppetId, seats[i].PuppetId, 0, 0, addGold: int.Parse(gain, System.Globalization.CultureInfo.InvariantCulture))).ToArray()));

        // In the third case the gains nearest 0 are 100, 0 and 0. With the 300 staked the seats
        // would hold 400, more than the pool, so each gets its lower gain instead: 100, -100,
        // -100. In the second case 40 and -100 lie on either side of 0, so the first seat gets 0.
        var statistics = MatchAgreement.DisputedGold([View(first), View(second)], seats);

        using var document = System.Text.Json.JsonDocument.Parse(statistics);
        // The gains are joined in the order the rows come back, so the seats' order 10, 20, 30 is
        // checked along with the amounts.
        Assert.Equal(paid, string.Join(',', document.RootElement.EnumerateArray().Select(row => row.GetProperty("AddGold").GetInt32())));
    }

    public void Dispose() => _harness.Dispose();
}
