/*
 * Reports finished matches to the service and checks how it works out the winner, the scores and
 * the gains, and which reports it refuses. Each test signs in one player, has the harness set up a
 * played match of a given mode, and sends statistics with one row per seat; the match has to come
 * first, since a report is held against its seats. Mode 1 is a team match, 2 football and 3 a gold
 * battle, which takes a stake of 100 from the player. The remaining rows are bots with an empty
 * user id. Expected gains mostly come from ServiceRules, so they follow the rules when those
 * change.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public class SettlementTests
{
    [Fact]
    public void TeamWin_GrantsTheRulesGainsAndRecordsTheSeason()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        var rules = new ServiceRules();
        // Five seats, as many as the report below has rows.
        harness.PlayedMatch(player, 1, seats: 5);

        // Blue (team 2) knocks red out three times and loses one: blue wins 3 to 1.
        var result = harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                Stat(player, 20, kills: 3, deaths: 1),
                Stat(string.Empty, 21, kills: 0, deaths: 0),
                Stat(string.Empty, 22, kills: 0, deaths: 0),
                Stat(string.Empty, 10, kills: 1, deaths: 2),
                Stat(string.Empty, 11, kills: 0, deaths: 1),
            },
        });

        Assert.Equal(1, result.ResultTypeNum);
        Assert.Equal(rules.WinRankScore + rules.MvpRankScore, result.AddRankScore);
        Assert.Equal(rules.WinGold, result.AddGold);
        // A kill counts 2 and a death -1: the player's 3 kills and 1 death give 5, the bot with 1
        // kill and 2 deaths gets 0, and the one with a single death gets -1.
        Assert.Equal([5, 0, 0, 0, -1], result.Statistics.Select(s => s.Score));
        // The CP goes to character 0, the one played; as it had none before, the current CP equals
        // the gain, and the level stays at 1.
        Assert.Equal((0, rules.WinCp, 1, rules.WinCp), (result.LvUpResult.CharId, result.LvUpResult.AddCp, result.LvUpResult.CurLv, result.LvUpResult.CurCp));
        Assert.Equal(rules.StartingGold + rules.WinGold, harness.Balances(session)["GD"]);
        var code = Assert.Single(Assert.Single(harness.ReadOnly<RankStatData>(session, "RankStat").Datas, d => d.Region == "KR").Codes);
        // The code begins with the season, the score and the best score: 7, 25 and 25 after a
        // first win as MVP.
        Assert.Equal("7-25-25-1-1-1-1-1-0_0_0_0", code);
        var stats = harness.Info(session, new CombinedInfoRequest { StatisticNames = ["KR", "KR_1"] }).Statistics!;
        // The same score is kept under the region and under the region with the character's or
        // season's suffix, and a single win has to reach both.
        Assert.Equal([("KR", 25), ("KR_1", 25)], stats.Select(s => (s.Name, s.Value)));
    }

    [Theory]
    [InlineData("loss", 2, 0, 2)]
    [InlineData("draw", 1, 1, 0)]
    public void TeamLossOrDraw_ByTheReportedCounts(string label, int ownDeaths, int otherDeaths, int resultType)
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        var rules = new ServiceRules();
        harness.PlayedMatch(player, 1, seats: 4);

        // The bot always reports 5 kills, yet the results differ, so the deaths decide: 2 against
        // 0 is a loss and 1 against 1 a draw.
        var result = harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                Stat(player, 20, kills: 0, deaths: ownDeaths), Stat(string.Empty, 21, 0, 0), Stat(string.Empty, 22, 0, 0), Stat(string.Empty, 10, kills: 5, deaths: otherDeaths),
            },
        });

        Assert.Equal(resultType, result.ResultTypeNum);
        Assert.Equal(resultType == 2 ? rules.LoseGold : rules.DrawGold, result.AddGold);
        // A season score never drops below 0: a first loss changes nothing.
        Assert.Equal(resultType == 2 ? 0 : rules.DrawRankScore, result.AddRankScore);
    }

    [Fact]
    public void Football_CountsGoalsAndTheOtherSidesOwnGoals()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.PlayedMatch(player, 2, seats: 4);
        // Football rows carry goals, assists and own goals in place of deaths and gold, so the
        // shared Stat helper doesn't fit here.
        object Row(string user, int puppet, int goal, int ownGoal)
            => new { UserId = user, PuppetId = puppet, KillCount = 0, AttackAmount = 0, DamagedAmount = 0, CharEquipCode = user.Length > 0 ? "0_0_0_0" : "1_0_0_0", Goal = goal, Assist = 0, OwnGoal = ownGoal };

        var result = harness.Succeed<TeamBattleResultRaw>(session, "processTeamBattleResult", new
        {
            RegionCode = "JP",
            GameMode = "TeamBattle_Football",
            Statistics = new[] { Row(player, 20, 1, 0), Row(string.Empty, 21, 0, 0), Row(string.Empty, 22, 0, 0), Row(string.Empty, 10, 1, 1) },
        });

        // The player's goal and the bot's own goal make 2 for team 2, against the bot's 1 goal.
        // Without counting the own goal it would be a draw at 1 to 1.
        Assert.Equal(1, result.ResultTypeNum);
        Assert.Equal([3, 0, 0, 1], result.Statistics.Select(s => s.Score));
    }

    // The match's seats are 20 (the player) and 21; a refusal code, or -1 for a report that fails to run.
    [Theory]
    [InlineData("caller missing", "other", 20, 0, FunctionErrorCodes.NotInMatch)]
    [InlineData("negative count", "self", 20, -1, -1)]
    [InlineData("team out of range", "self", 31, 0, FunctionErrorCodes.NotInMatch)]
    public void MalformedTeamReport_FailsAndChangesNothing(string label, string who, int puppet, int kills, int refusal)
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.PlayedMatch(player, 1, seats: 2);
        // In the first case the player's seat is listed under another user id, in the second the
        // kill count is -1, and in the third the id 31 is no seat of this match. The second row is
        // valid in all three, so the first one causes the failure.
        var arguments = new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[]
            {
                new { UserId = who == "self" ? player : "someone", PuppetId = puppet, KillCount = kills, DeadCount = 0, AttackAmount = 0, DamagedAmount = 0, AddGold = 0, CharEquipCode = "0_0_0_0" },
                Stat(string.Empty, 21, 0, 0),
            },
        };

        // A negative count is answered with an execution error and has no refusal code, so it is
        // checked in a different way.
        if (refusal < 0)
        {
            Assert.Equal("InvalidArgument", harness.Function(session, "processTeamBattleResult", arguments).ExecutionError?.Error);
        }
        else
        {
            Assert.Equal(refusal, harness.Refusal(session, "processTeamBattleResult", arguments));
        }

        // A team match takes no stake, so the balance has to be exactly the starting gold.
        Assert.Equal(new ServiceRules().StartingGold, harness.Balances(session)["GD"]);
    }

    [Fact]
    public void PlayingAnUnownedCharacter_IsRefused()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.PlayedMatch(player, 1, seats: 1);

        // The first number of the equipment code is the character. The player owns only character
        // 0, so 5 is refused although seat and user are right.
        Assert.Equal(FunctionErrorCodes.EquipmentNotOwned, harness.Refusal(session, "processTeamBattleResult", new
        {
            RegionCode = "KR",
            GameMode = "TeamBattle",
            Statistics = new object[] { Stat(player, 20, 0, 0, equip: "5_0_0_0") },
        }));
    }

    // Four seats staking 100 each: the player's 10 and bots' 20, 30, 40. A refused report leaves the stake held.
    [Theory]
    [InlineData("won every coin of four stakes of 100", 300, true)]
    [InlineData("lost the stake", -100, true)]
    [InlineData("more than the pool", 310, false)]
    public void GoldBattle_GainIsCheckedAgainstTheStakesAndCoins(string label, int gain, bool accepted)
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        var start = new ServiceRules().StartingGold;
        harness.PlayedMatch(player, 3, seats: 4);
        // When the player wins 300, the three bots lose 100 each and the coins add up. In the
        // other cases the bots report no change.
        var others = gain == 300 ? -100 : 0;
        var arguments = new
        {
            Statistics = new object[]
            {
                Stat(player, 10, 0, 0, addGold: gain),
                Stat(string.Empty, 20, 0, 0, addGold: others),
                Stat(string.Empty, 30, 0, 0, addGold: others),
                Stat(string.Empty, 40, 0, 0, addGold: others),
            },
        };

        if (accepted)
        {
            var result = harness.Succeed<GoldBattleResultRaw>(session, "processGoldBattleResult", arguments);
            // The starting gold is the balance before the stake, so the gain already includes it:
            // a win of 300 ends at 300 above the start, and a lost stake at 100 below.
            Assert.Equal(start + gain, harness.Balances(session)["GD"]);
            Assert.Equal(new ServiceRules().GoldBattleCp, result.LvUpResult.AddCp);
        }
        else
        {
            // Four stakes make a pool of 400. A gain of 300 plus the player's own stake uses it up
            // exactly, while 310 would need 410.
            Assert.Equal(FunctionErrorCodes.GoldBattleGainExceeded, harness.Refusal(session, "processGoldBattleResult", arguments));
            Assert.Equal(start - 100, harness.Balances(session)["GD"]);
        }
    }

    // The seats of a three-seat gold battle are 10, 20 and 30, each a team of its own, as its roster numbers them;
    // what passes the seats is then held to the rules' ids.
    [Theory]
    [InlineData("each alone on teams 1 to 3, as the gold battle's roster numbers them", new[] { 10, 20, 30 }, true)]
    [InlineData("a team beyond the largest roster", new[] { 10, 20, 130 }, false)]
    [InlineData("no team", new[] { 10, 20, 5 }, false)]
    [InlineData("the same id twice", new[] { 10, 20, 20 }, false)]
    public void GoldBattle_InMatchIds_AreOneTeamPerParticipant(string label, int[] ids, bool accepted)
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.PlayedMatch(player, 3, seats: 3);

        // The first id belongs to the player and the others to bots. The plain call is used
        // because this one test covers accepted and refused reports alike.
        var result = harness.Function(session, "processGoldBattleResult", new
        {
            Statistics = ids.Select((id, i) => Stat(i == 0 ? player : string.Empty, id, 0, 0)).ToArray(),
        });

        // A report counts as accepted only if it has neither an execution error nor a log entry,
        // so either kind of failure is enough to reject it.
        Assert.True(accepted == (result.ExecutionError is null && result.Logs.Count == 0), label);
    }

    [Fact]
    public void GoldBattle_GainsThatTogetherHoldMoreCoinsThanThePool_AreRefused()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.PlayedMatch(player, 3, seats: 2);

        // Two stakes of 100 make a pool of 200 gold; both claiming +100 would need 400.
        Assert.Equal(FunctionErrorCodes.GoldBattleGainExceeded, harness.Refusal(session, "processGoldBattleResult", new
        {
            Statistics = new object[] { Stat(player, 10, 0, 0, addGold: 100), Stat(string.Empty, 20, 0, 0, addGold: 100) },
        }));
    }

    /// <summary>
    /// Builds one seat's row with the equipment code as a parameter. The attack and damage amounts
    /// follow from kills and deaths, at 10 each, so a test only has to set the counts.
    /// </summary>
    private static object Stat(string userId, int puppetId, int kills, int deaths, string equip = "0_0_0_0", int addGold = 0) => new
    {
        UserId = userId,
        PuppetId = puppetId,
        KillCount = kills,
        DeadCount = deaths,
        AttackAmount = 10 * kills,
        DamagedAmount = 10 * deaths,
        AddGold = addGold,
        CharEquipCode = equip,
    };
}
