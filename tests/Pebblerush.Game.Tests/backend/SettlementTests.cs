/*
 * Settles finished matches with the service: the client turns the request's player records into a
 * function call and writes the reply back into the same records. Match builds the records, SetMode
 * chooses the mode, and PlayedMatch comes before a settlement that is to succeed. Ask returns the
 * answer, while Record with MessageBus.Send serves where two requests must overlap. LastArguments
 * shows the latest call, so it has to be read before another call goes out.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the current mode
/// sits in the shared DataManager.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SettlementTests : BackendClientTest
{
    /// <summary>
    /// A team settlement takes its mode from here and not from the request, so this has to be set
    /// before the request is sent.
    /// </summary>
    private static void SetMode(GameModeEnum mode) => DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = mode };

    // Seated as the room server seats them, the local player first: in the team modes 20 with 21 and 22 on its blue
    // side and red 10 (knocked out four times), in the gold battle 10 with 20 and 30.
    private static List<PlayerResultInfo> Match(string localId, bool gold = false) =>
    [
        new() { UserID = string.Empty, InGameID = gold ? 20 : 21, KillCount = 1, DeadCount = 2, Score = 0, Rating = 7, AddGold = 40, AddExp = 3, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Diro } },
        new() { UserID = localId, InGameID = gold ? 10 : 20, IsLocal = true, KillCount = 3, DeadCount = 1, AttackAmount = 120, DamagedAmount = 80, Score = 5, AddGold = 70, Goal = 2, Assist = 1, OwnGoal = 1, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Ruv } },
        new() { UserID = string.Empty, InGameID = gold ? 30 : 22, Score = 4, Rating = 2, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Indian, HeadSkinNum = 1 } },
        .. gold ? Array.Empty<PlayerResultInfo>() : [new() { UserID = string.Empty, InGameID = 10, DeadCount = 4, EquipInfo = new CharacterEquipInfo { CharType = CharacterType.Doctor } }],
    ];

    /// <summary>
    /// Equals the number of rows Match returns without gold; a gold match has three rows and passes
    /// its own count.
    /// </summary>
    private const int TeamSeats = 4;

    /// <summary>
    /// Scores and ratings are written to all four rows, but gold and rank score reach the local row
    /// alone, so players[0] keeps its 40 and 3.
    /// </summary>
    [Fact]
    public void TeamSettlement_WritesTheServerScoresRatingsRankScoreAndGoldIntoTheRecords()
    {
        var login = SignIn();
        SetMode(GameModeEnum.TeamBattle);
        PlayedMatch(GameModeEnum.TeamBattle, TeamSeats);
        var players = Match(login.UserID);

        var response = Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = players });

        Assert.True(response.IsSuccess);
        Assert.Same(players, response.PlayerResultInfo_List);
        var arguments = World.LastArguments();
        Assert.Equal(["RegionCode", "GameMode", "Statistics"], World.LastArgumentKeys());
        Assert.Equal("TeamBattle", arguments.GetProperty("GameMode").GetString());
        var sent = arguments.GetProperty("Statistics");
        Assert.Equal(["UserId", "PuppetId", "KillCount", "DeadCount", "AttackAmount", "DamagedAmount", "AddGold", "CharEquipCode"], sent[1].EnumerateObject().Select(member => member.Name));
        // The record holds 70, yet 0 is sent, because the gold of a team battle comes back in the
        // reply.
        Assert.Equal(0, sent[1].GetProperty("AddGold").GetInt32());
        Assert.Equal("0_0_0_0", sent[1].GetProperty("CharEquipCode").GetString());
        var local = players[1];
        // AddExp holds the reply's rank score here; ApplyTeamBattleResult copies AddRankScore into
        // it.
        Assert.NotEqual(0, local.AddExp);
        Assert.True(local.AddGold is 100 or 60 or 40);
        Assert.Equal((40, 3), (players[0].AddGold, players[0].AddExp));
        // Row 2 went in with score 4 and rating 2 and comes out with 0 and 50: the server's
        // numbers replace the old ones and are not added to them.
        Assert.Equal([(0, 50), (5, 100), (0, 50), (-4, 10)], players.Select(static p => (p.Score, p.Rating)));
        Assert.Equal(CharacterType.Ruv, response.CharacterLevelUpResultInfo!.CharacterTypeEnum);
    }

    /// <summary>
    /// Id 21 occurs twice in the reply, and players[0] takes 9 and 90 from the first row, not 1 and
    /// 10 from the second. The null row is passed over, and players[2], whose id 22 is absent,
    /// keeps 4 and 2.
    /// </summary>
    [Fact]
    public void TeamResult_MatchesStatisticsByInMatchId_FirstOfTwoWins_AnAbsentIdKeepsItsValues()
    {
        var players = Match("me");
        var result = new TeamBattleResultRaw
        {
            AddGold = 100,
            AddRankScore = 25,
            Statistics =
            [
                new() { PuppetId = 20, Score = 6, Rating = 60 },
                null!,
                new() { PuppetId = 21, Score = 9, Rating = 90 },
                new() { PuppetId = 21, Score = 1, Rating = 10 },
            ],
        };

        DataBackend.ApplyTeamBattleResult(players, result);

        Assert.Equal([(9, 90, 40, 3), (6, 60, 100, 25), (4, 2, 0, 0), (0, 0, 0, 0)], players.Select(static p => (p.Score, p.Rating, p.AddGold, p.AddExp)));
    }

    [Fact]
    public void FootballSettlement_SendsGoalsAndNoDeaths()
    {
        var login = SignIn();
        SetMode(GameModeEnum.TeamBattle_Football);
        PlayedMatch(GameModeEnum.TeamBattle_Football, TeamSeats);

        var response = Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });

        Assert.True(response.IsSuccess);
        var sent = World.LastArguments().GetProperty("Statistics")[1];
        // A football row has neither DeadCount nor AddGold, and its three goal counts follow the
        // equipment code.
        Assert.Equal(["UserId", "PuppetId", "KillCount", "AttackAmount", "DamagedAmount", "CharEquipCode", "Goal", "Assist", "OwnGoal"], sent.EnumerateObject().Select(member => member.Name));
        Assert.Equal((2, 1, 1), (sent.GetProperty("Goal").GetInt32(), sent.GetProperty("Assist").GetInt32(), sent.GetProperty("OwnGoal").GetInt32()));
        Assert.Equal("TeamBattle_Football", World.LastArguments().GetProperty("GameMode").GetString());
    }

    /// <summary>
    /// Both modes are turned down before anything is sent: the one call counted at the end belongs
    /// to the second request. That this request is answered shows that the refusal did not leave
    /// the first one pending.
    /// </summary>
    [Theory]
    [InlineData(GameModeEnum.GoldBattle)]
    [InlineData(GameModeEnum.None)]
    public void TeamSettlementOfAnotherMode_IsAnsweredWithAnErrorAndFreesTheSlot(GameModeEnum mode)
    {
        var login = SignIn();
        SetMode(mode);

        var first = Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });
        SetMode(GameModeEnum.TeamBattle);
        PlayedMatch(GameModeEnum.TeamBattle, TeamSeats);
        var second = Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });

        Assert.False(first.IsSuccess);
        Assert.True(second.IsSuccess);
        Assert.Single(World.SentOf(Operations.CallFunction));
    }

    /// <summary>
    /// The signed-in player's id is in none of the rows, and the settlement fails. The records then
    /// keep score 5 and gold 70 as Match set them.
    /// </summary>
    [Fact]
    public void RefusedTeamSettlement_LeavesTheRecordsAsTheyWere()
    {
        SignIn();
        SetMode(GameModeEnum.TeamBattle);
        PlayedMatch(GameModeEnum.TeamBattle, TeamSeats);
        var players = Match("someone else");

        var response = Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = players });

        Assert.False(response.IsSuccess);
        Assert.Null(response.PlayerResultInfo_List);
        Assert.Equal((5, 0, 70, 0), (players[1].Score, players[1].Rating, players[1].AddGold, players[1].AddExp));
    }

    /// <summary>
    /// Here the gold is worked out before the request, so the 50 in the record is the 50 in the
    /// call. No mode is sent either, which is why SetMode is not needed.
    /// </summary>
    [Fact]
    public void GoldSettlement_SendsTheComputedGoldAndLeavesTheRecordsAsComputed()
    {
        var login = SignIn();
        PlayedMatch(GameModeEnum.GoldBattle, seats: 3);
        var players = Match(login.UserID, gold: true);
        (players[0].AddGold, players[1].AddGold, players[2].AddGold) = (-100, 50, 0);

        var response = Ask<GetGoldBattleResultResponseMsg>(new GetGoldBattleResultRequestMsg { PlayerResultInfo_List = players });

        Assert.True(response.IsSuccess);
        Assert.Same(players, response.PlayerResultInfo_List);
        Assert.Equal(["Statistics"], World.LastArgumentKeys());
        Assert.Equal(50, World.LastArguments().GetProperty("Statistics")[1].GetProperty("AddGold").GetInt32());
        Assert.Equal((5, 0, 50, 0), (players[1].Score, players[1].Rating, players[1].AddGold, players[1].AddExp));
        Assert.NotNull(response.CharacterLevelUpResultInfo);
    }

    [Fact]
    public void SecondSettlementWhilePending_GetsNoResponse()
    {
        var login = SignIn();
        SetMode(GameModeEnum.TeamBattle);
        PlayedMatch(GameModeEnum.TeamBattle, TeamSeats);
        var responses = Record<GetTeamBattleResultResponseMsg>();

        // Send returns before the reply is in, so the second request meets the first one still
        // pending. RunFor then gives any answers time to arrive.
        MessageBus.Send(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });
        MessageBus.Send(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });
        RunFor(1);

        Assert.Single(responses);
    }

    /// <summary>
    /// The settlement leaves a rank record for season 7, which the client cannot place until it has
    /// read the leaderboard title data. The first query therefore succeeds with a null RankStat and
    /// a warning, and swapping the two queries would break the test.
    /// </summary>
    [Fact]
    public void RankStatOfASettledSeason_IsSkippedUntilTheSeasonIsKnown()
    {
        var login = SignIn();
        SetMode(GameModeEnum.TeamBattle);
        PlayedMatch(GameModeEnum.TeamBattle, TeamSeats);
        Ask<GetTeamBattleResultResponseMsg>(new GetTeamBattleResultRequestMsg { PlayerResultInfo_List = Match(login.UserID) });
        using var log = new LogCapture();

        var before = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetRankStat = true, GetRankStatArchive = true });
        var after = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetLeaderboardTitleData = true, GetRankStat = true, GetRankStatArchive = true });

        Assert.True(before.IsSuccess);
        Assert.Null(before.RankStat);
        Assert.Contains(log.Of(Pebblerush.Engine.LogType.Warning), line => line.Contains("\"Leaderboard\""));
        Assert.Equal((7, 1), (after.RankStat!.LeaderboardVersion, after.RankStat.BattleCount));
        // Both members refer to one object, so a change made through either shows in the other.
        Assert.Same(after.RankStat, Assert.Single(after.RankStatArchive!));
    }
}
