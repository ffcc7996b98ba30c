/*
 * Checks how result containers turn the seated participants and the last match's standings into
 * records, gains, rankings and team totals. Seat fills the static participant dictionary, a
 * container's SetUp enumerator builds the records and sends a settlement request, and the test
 * steps that enumerator by hand. For team battles, Settle also answers the request, after which
 * the set-up fixes the winner, the totals and the order. The mode must be chosen and the players
 * seated before SetUp is stepped, and the comparison and winner functions are tested directly
 * without any set-up.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Hud.Results;

/// <summary>The result records built from the participant tables, their gains, rankings and team totals, with the settlement answered by hand.</summary>
public sealed class ResultContainerTests : GameTest
{
    // Twice the kills less the deaths: 3 knock-outs and 5 deaths make 1, 2 and 5 make -1.
    [Theory]
    [InlineData(3, 5, 1)]
    [InlineData(2, 5, -1)]
    [InlineData(0, 0, 0)]
    public void Record_CopiesTheParticipant_AndScoresTwiceTheKillsLessTheDeaths(int kills, int deaths, int score)
    {
        // The id holds both numbers: 23 is read as team 2, uniform 3.
        var info = Seat(23, kills, deaths, local: true);
        info.UserID = "u-23";

        var record = new PlayerResultInfo(info);

        Assert.Equal((score, 2, 3, "u-23", true), (record.Score, record.TeamNr, record.UniformNr, record.UserID, record.IsLocal));
        Assert.Same(info.EquipInfo, record.EquipInfo);
        Assert.Equal((0, 0, 0, false), (record.Rating, record.AddGold, record.AddExp, record.IsDead));
    }

    /// <summary>
    /// The stake is subtracted after the coins are multiplied: 12 * 10 - 300 = -180, and 40 * 10 -
    /// 300 = 100. A negative result is kept, not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(300, 12, -180)]
    [InlineData(300, 40, 100)]
    [InlineData(0, 0, 0)]
    public void GoldBattle_GainIsTheCoinsHeldTimesTenLessTheStake(int stake, int coins, int gain)
    {
        Seat(21, gold: stake, local: true);
        Seat(22, gold: stake);
        LastMatchData.GoldBattleStandings[21] = new GoldBattleStanding { PlayerID = 21, CoinCount = coins, IsDead = true, DeadTimestamp = 12.5 };
        // Nobody is seated under 99, so this standing must be passed over without upsetting the
        // set-up.
        LastMatchData.GoldBattleStandings[99] = new GoldBattleStanding { PlayerID = 99, CoinCount = 50 };
        var container = new BattleRoyaleResultContainer();
        var requests = BusRecorder.Record<GetGoldBattleResultRequestMsg>();

        var setUp = container.SetUp();
        // One step is enough: the standings are copied and the request is sent before the
        // enumerator first yields, so no answer is needed here.
        setUp.MoveNext();

        var local = container.m_LocalPlayerInfo!;
        Assert.Equal((gain, true, 12.5), (local.AddGold, local.IsDead, local.DeadTimestamp));
        // Seat 22 has no standing, so its gain stays 0 even with a stake of 300; it is not charged
        // as if it held no coins.
        var other = container.m_Playerinfos[1];
        Assert.Equal((0, false), (other.AddGold, other.IsDead));
        Assert.Same(container.m_Playerinfos, Assert.Single(requests).PlayerResultInfo_List);
        container.Release();
    }

    /// <summary>
    /// Being alive outweighs everything else: record 4 with -50 gold still beats the dead with 900.
    /// Among survivors more gold, then score, then attack wins, then less damage taken (7 before
    /// 8), then the lower id (8 before 9). Among the dead, 30.0 beats 10.0, and the equal times of
    /// 2 and 3 fall to the id.
    /// </summary>
    [Fact]
    public void GoldBattle_RanksSurvivorsFirst_ThenTheLaterDeath_AndBreaksTiesUpToTheId()
    {
        PlayerResultInfo Alive(int id, int gold, int score = 0, int attack = 0, int damaged = 0) =>
            new() { InGameID = id, AddGold = gold, Score = score, AttackAmount = attack, DamagedAmount = damaged };
        PlayerResultInfo Dead(int id, double at) => new() { InGameID = id, IsDead = true, DeadTimestamp = at, AddGold = 900, Score = 9 };
        var records = new List<PlayerResultInfo>
        {
            Dead(1, 10.0), Dead(2, 30.0), Dead(3, 30.0), Alive(4, -50), Alive(5, 100), Alive(6, 100, score: 2),
            Alive(7, 100, score: 2, attack: 5), Alive(8, 100, score: 2, attack: 5, damaged: 1), Alive(9, 100, score: 2, attack: 5, damaged: 1),
        };

        records.Sort(BattleRoyaleResultContainer.CompareBattleRoyaleResultInfo);

        Assert.Equal([7, 8, 9, 6, 5, 4, 2, 3, 1], records.Select(static r => r.InGameID));
        // A record compared with itself must give 0, as List.Sort requires a consistent
        // comparison.
        Assert.Equal(0, BattleRoyaleResultContainer.CompareBattleRoyaleResultInfo(records[0], records[0]));
    }

    /// <summary>
    /// Each record differs from its neighbour in the expected order by one deciding key: e by
    /// score, d by attack, c by lower damage, and the rest by id alone. Listing b before a shows
    /// that the id decides, since List.Sort does not preserve the order of equal items.
    /// </summary>
    [Fact]
    public void TeamBattle_RanksByServerScoreAttackDamageThenId_WithTheBotsEmptyIdFirst()
    {
        var records = new List<PlayerResultInfo>
        {
            new() { UserID = "b", Score = 5, AttackAmount = 10, DamagedAmount = 3 },
            new() { UserID = "a", Score = 5, AttackAmount = 10, DamagedAmount = 3 },
            new() { UserID = string.Empty, Score = 5, AttackAmount = 10, DamagedAmount = 3 },
            new() { UserID = "c", Score = 5, AttackAmount = 10, DamagedAmount = 1 },
            new() { UserID = "d", Score = 5, AttackAmount = 20 },
            new() { UserID = "e", Score = 6 },
        };

        records.Sort(TeamBattleResultContainer.CompareTeamResultInfo);

        Assert.Equal(["e", "d", "c", string.Empty, "a", "b"], records.Select(static r => r.UserID));
    }

    /// <summary>
    /// The outcome is relative to the local player while the winner is a colour, so the same
    /// PlayerTeamWin gives Blue or Red depending on the local side. A value outside the enum, such
    /// as 7, falls back to Draw.
    /// </summary>
    [Theory]
    [InlineData(TeamBattleResultTypeEnum.PlayerTeamWin, true, WinTeamType.Blue)]
    [InlineData(TeamBattleResultTypeEnum.PlayerTeamWin, false, WinTeamType.Red)]
    [InlineData(TeamBattleResultTypeEnum.EnemyTeamWin, true, WinTeamType.Red)]
    [InlineData(TeamBattleResultTypeEnum.EnemyTeamWin, false, WinTeamType.Blue)]
    [InlineData(TeamBattleResultTypeEnum.Draw, true, WinTeamType.Draw)]
    [InlineData(TeamBattleResultTypeEnum.Draw, false, WinTeamType.Draw)]
    [InlineData((TeamBattleResultTypeEnum)7, true, WinTeamType.Draw)]
    public void Winner_IsReadFromTheLocalTeam(TeamBattleResultTypeEnum outcome, bool localBlue, WinTeamType winner) =>
        Assert.Equal(winner, TeamBattleResultContainer.WinnerOf(outcome, localBlue));

    /// <summary>
    /// Seats 21 and 22 are blue, 11 and 12 red. In a team battle blue gets red's deaths, 2 + 4, and
    /// red gets blue's, 1 + 3; the 9 kills of seat 21 do not count. In football blue gets its 3
    /// goals plus red's own goal, and red its 1 goal plus blue's 2 own goals.
    /// </summary>
    [Theory]
    [InlineData(GameModeEnum.TeamBattle, 2 + 4, 1 + 3)]
    [InlineData(GameModeEnum.TeamBattle_Football, 3 + 1, 1 + 2)]
    public void TeamTotals_CountDeathsAndOwnGoalsForTheOtherSide(GameModeEnum mode, int blueTotal, int redTotal)
    {
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = mode };
        Seat(21, kills: 9, deaths: 1, local: true);
        Seat(22, deaths: 3);
        Seat(11, deaths: 2);
        Seat(12, deaths: 4);
        LastMatchData.FootballStandings[21] = new FootballStanding { Id = 21, Goal = 3, OwnGoal = 2 };
        LastMatchData.FootballStandings[11] = new FootballStanding { Id = 11, Goal = 1, Assist = 2, OwnGoal = 1 };
        var container = new TeamBattleResultContainer();

        var sent = Settle(container, TeamBattleResultTypeEnum.PlayerTeamWin);

        Assert.Same(container.m_Playerinfos, sent.PlayerResultInfo_List);
        Assert.Equal((blueTotal, redTotal), (container.m_BlueTeamTotalKillCount, container.m_RedTeamTotalKillCount));
        Assert.Equal(WinTeamType.Blue, container.m_WinTeam);
        Assert.Equal([21, 22], container.m_BlueTeamResultInfo_List.Select(static r => r.InGameID));
        Assert.Equal([11, 12], container.m_RedTeamResultInfo_List.Select(static r => r.InGameID));
        var red = container.m_RedTeamResultInfo_List[0];
        // The football standings exist in both runs, but are copied into the records only when the
        // mode is football.
        Assert.Equal(mode == GameModeEnum.TeamBattle_Football ? (1, 2, 1) : (0, 0, 0), (red.Goal, red.Assist, red.OwnGoal));
        container.Release();
    }

    /// <summary>
    /// Only the blue total tells the rules apart: counting deaths would give blue 6 from seat 11,
    /// while counting kills gives 4. Red is 1 either way.
    /// </summary>
    [Fact]
    public void ModeWithItsOwnRule_IsTotalledByItsRule()
    {
        var relay = new GameModeEntry(new MatchModeTerms(9, "TeamBattle_Relay", Teams: true, MatchSettlement.TeamBattle), GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), ["Map_2"], null, new KillsScoreRule());
        // The registration lasts until the test method ends, so the added mode does not stay
        // behind for other tests.
        using var registered = GameModes.Register(relay);
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = relay.GameModeEnum };
        Seat(21, kills: 4, deaths: 1, local: true);
        Seat(11, kills: 1, deaths: 6);
        var container = new TeamBattleResultContainer();

        Settle(container, TeamBattleResultTypeEnum.PlayerTeamWin);

        Assert.Same(relay.Rule, container.Rule);
        Assert.Equal((4, 1), (container.m_BlueTeamTotalKillCount, container.m_RedTeamTotalKillCount));
        container.Release();
    }

    // The row's own scoring is what the backend decides by; the result screen totals the teams by it too.
    [Fact]
    public void ModeWhoseRowScoresItsOwnWay_IsTotalledByThatScoring()
    {
        // Both sides' figures are chosen so that scoring by deaths would give blue 6 instead of 4;
        // here the scoring hangs on the mode's terms and no separate rule is passed.
        var scoring = new TeamScoring(static t => t.Kills, static t => t.Kills, static _ => 0);
        var terms = new MatchModeTerms(9, "TeamBattle_Relay", Teams: true, MatchSettlement.TeamBattle) { Scoring = scoring };
        using var registered = GameModes.Register(new GameModeEntry(terms, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), ["Map_2"], null));
        // The cast must use the same number as the terms above, because the mode is looked up by
        // it.
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = (GameModeEnum)9 };
        Seat(21, kills: 4, deaths: 1, local: true);
        Seat(11, kills: 1, deaths: 6);
        var container = new TeamBattleResultContainer();

        Settle(container, TeamBattleResultTypeEnum.PlayerTeamWin);

        Assert.Same(scoring, container.Scoring);
        Assert.Equal((4, 1), (container.m_BlueTeamTotalKillCount, container.m_RedTeamTotalKillCount));
        container.Release();
    }

    /// <summary>
    /// The records start with scores of 2 * 2 - 5 = -1 for seat 21 and 0 for seat 11, which would
    /// rank 11 first. Writing 40 before the answer reverses that, so sorting has to wait for the
    /// response.
    /// </summary>
    [Fact]
    public void TeamRecords_AreSortedByTheScoreTheServerWroteIntoThem()
    {
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = GameModeEnum.TeamBattle };
        Seat(21, kills: 2, deaths: 5, local: true);
        Seat(11, kills: 0, deaths: 0);
        var container = new TeamBattleResultContainer();

        Settle(container, TeamBattleResultTypeEnum.Draw, request => request.PlayerResultInfo_List!.Find(static r => r.InGameID == 21)!.Score = 40);

        Assert.Equal([21, 11], container.m_Playerinfos.Select(static r => r.InGameID));
        Assert.Equal(WinTeamType.Draw, container.m_WinTeam);
        container.Release();
    }

    // Runs the team set-up with the backend's part played here: the request is answered with the outcome after
    // writing into the sent records, as the backend client does.
    private static GetTeamBattleResultRequestMsg Settle(TeamBattleResultContainer container, TeamBattleResultTypeEnum outcome, Action<GetTeamBattleResultRequestMsg>? write = null)
    {
        // Recording starts before the first step, because the request goes out during that step.
        var requests = BusRecorder.Record<GetTeamBattleResultRequestMsg>();
        var setUp = container.SetUp();
        Assert.True(setUp.MoveNext());
        var request = Assert.Single(requests);
        write?.Invoke(request);
        // The answer carries the very list that was sent, so anything written into its records
        // reaches the container.
        MessageBus.Send(new GetTeamBattleResultResponseMsg { ResultType = outcome, PlayerResultInfo_List = request.PlayerResultInfo_List, CharacterLevelUpResultInfo = new CharacterLevelUpResultInfo() });
        // Runs the rest of the set-up; this ends only if the enumerator finishes once it has the
        // response.
        while (setUp.MoveNext())
        {
        }

        return request;
    }

    /// <summary>
    /// Adds a player to the shared dictionary or replaces the one under the same id. The tens digit
    /// of the id is the team and the units digit the uniform, so 21 and 22 play together against 11
    /// and 12.
    /// </summary>
    private static PlayerInfo Seat(int id, int kills = 0, int deaths = 0, int gold = 0, bool local = false)
    {
        var info = new PlayerInfo
        {
            InGameID = id,
            IsLocal = local,
            Nickname = "P" + id,
            CharacterType = CharacterType.Ruv,
            Gold = gold,
            KillCount = kills,
            DeadCount = deaths,
        };
        GameManagerBase.PlayerInfo_Dic[id] = info;
        return info;
    }

    // A team scores its own knock-outs, whatever its deaths.
    private sealed class KillsScoreRule : TeamMatchRule
    {
        /// <summary>
        /// Called with one record at a time, it adds to the running total of that record's side and
        /// leaves the other side alone.
        /// </summary>
        public override void AddToTotals(PlayerResultInfo record, bool blue, TeamBattleResultContainer totals)
        {
            if (blue)
            {
                totals.m_BlueTeamTotalKillCount += record.KillCount;
            }
            else
            {
                totals.m_RedTeamTotalKillCount += record.KillCount;
            }
        }
    }
}
