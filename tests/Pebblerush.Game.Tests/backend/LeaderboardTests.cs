/*
 * Plays matches for several players on one simulated service and checks the total, tier and friend
 * boards that the client builds from it. WinOnce and ThreePlayers set up known scores, and Board
 * sends one board request for whoever is signed in. Since there is a single signed-in player at a
 * time, each SignIn changes who later calls act for, and tests must return to the local player
 * before asking for a board. The remaining tests cover refused, failed and overlapping requests.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class LeaderboardTests : BackendClientTest
{
    // One won team battle: +25 rank score for the winner.
    private string WinOnce(string device, int times = 1)
    {
        // Signing in makes this device's player the current one, and it stays so after the method
        // returns. Callers that need another player must sign in again.
        var id = SignIn(device).UserID;
        for (var i = 0; i < times; i++)
        {
            // Each result request is preceded by a match of its own, so two rounds add 25 twice
            // and give 50.
            PlayedMatch(GameModeEnum.TeamBattle, WonTeamBattle.Seats);
            Assert.True(Ask<GetTeamBattleResultResponseMsg>(WonTeamBattle.Request(id)).IsSuccess);
        }

        return id;
    }

    private (string Local, string Best, string Tied) ThreePlayers()
    {
        // The scores come to 50 for best and 25 each for tied and local. The local player goes
        // last and is therefore the one signed in when the method returns.
        var best = WinOnce("best", 2);
        var tied = WinOnce("tied");
        var local = WinOnce(string.Empty);
        // Loads the rank table into the cache before a board is requested, so the tier case has it
        // at hand.
        Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetRankTitleData = true });
        return (local, best, tied);
    }

    /// <summary>
    /// The caller states the local score, with 25 matching one win; version 7 is the season that
    /// the service serves.
    /// </summary>
    private static GetLeaderboardTotalInfoResponseMsg Board(LeaderboardTypeEnum type, int score = 25)
        => Ask<GetLeaderboardTotalInfoResponseMsg>(new GetLeaderboardTotalInfoRequestMsg { LeaderboardVersion = 7, LeaderboardType = type, LocalUserRankScore = score });

    [Theory]
    [InlineData(LeaderboardTypeEnum.Total)]
    [InlineData(LeaderboardTypeEnum.Tier)]
    public void TotalAndTierBoards_RankDenselyWithTheLocalEntry(LeaderboardTypeEnum type)
    {
        var (local, best, tied) = ThreePlayers();

        var response = Board(type);

        Assert.True(response.IsSuccess);
        var entries = response.LeaderboardEntrys!;
        Assert.Equal(best, entries[0].UserId);
        // Positions count from 0 and are dense: 50 points give 0, and both players with 25 share
        // 1.
        Assert.Equal([0, 1, 1], entries.Select(entry => entry.Position));
        Assert.Equal([50, 25, 25], entries.Select(entry => entry.RankScore));
        // Tied players are ordered by user id under the current culture. The expected list is
        // sorted the same way, because the ids are not known in advance.
        Assert.Equal(new[] { local, tied }.Order(StringComparer.CurrentCulture), entries.Skip(1).Select(entry => entry.UserId));
        Assert.Equal((local, 1, 25), (response.LocalUserEntry!.UserId, response.LocalUserEntry.Position, response.LocalUserEntry.RankScore));
        var around = WireJson.Read<LeaderboardAroundPlayerRequest>(World.SentOf(Operations.GetLeaderboardAroundPlayer)[^1].Body)!;
        // The total board reads the statistic named after the region; at 25 points the tier board
        // reads the same name with "_1" added.
        Assert.Equal(type == LeaderboardTypeEnum.Total ? PUNBackend.RegionName : PUNBackend.RegionName + "_1", around.StatisticName);
        // One result is enough, as this call fetches just the local player's own row.
        Assert.Equal((7, 1), (around.Version, around.MaxResultsCount));
    }

    [Fact]
    public void PlayerWithoutAScore_IsNotOnTheBoard()
    {
        ThreePlayers();
        SignIn("newcomer");

        var response = Board(LeaderboardTypeEnum.Total, 0);

        // A player without a score still gets a local entry, marked by position -1, but takes no
        // row among the three on the board.
        Assert.Equal(-1, response.LocalUserEntry!.Position);
        Assert.Equal(3, response.LeaderboardEntrys!.Count);
    }

    [Fact]
    public void FriendBoard_ListsTaggedFriendsAndTheLocalEntryWithItsOwnScore()
    {
        var (local, best, tied) = ThreePlayers();
        // Local adds both players, but only best adds local back. Friendship has to be mutual to
        // count, so tied is missing from the expected board although it has a score.
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = best }).IsSuccess);
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = tied }).IsSuccess);
        SignIn("best");
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = local }).IsSuccess);
        SignIn(string.Empty);

        // The stored score is 25 and the request says 30. Reading 30 back shows that the local
        // entry uses the request's value.
        var response = Board(LeaderboardTypeEnum.Friend, 30);

        Assert.True(response.IsSuccess);
        Assert.Equal([best, local], response.LeaderboardEntrys!.Select(entry => entry.UserId));
        Assert.Equal([0, 1], response.LeaderboardEntrys!.Select(entry => entry.Position));
        Assert.Same(response.LocalUserEntry, response.LeaderboardEntrys![1]);
        Assert.Equal(30, response.LocalUserEntry!.RankScore);
    }

    [Fact]
    public void MutualFriendWithoutAScore_IsLeftOffTheFriendBoardUntilItHasOne()
    {
        var newcomer = SignIn("newcomer").UserID;
        var local = SignIn().UserID;
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = newcomer }).IsSuccess);
        SignIn("newcomer");
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = local }).IsSuccess);
        SignIn(string.Empty);

        var unscored = Board(LeaderboardTypeEnum.Friend, 12);
        // WinOnce leaves the newcomer signed in, so the local player has to sign in again before
        // the second board. The newcomer then has 25 points against 12 and comes first.
        WinOnce("newcomer");
        SignIn(string.Empty);
        var scored = Board(LeaderboardTypeEnum.Friend, 12);

        Assert.Equal([local], unscored.LeaderboardEntrys!.Select(static entry => entry.UserId));
        Assert.Equal([newcomer, local], scored.LeaderboardEntrys!.Select(static entry => entry.UserId));
    }

    [Fact]
    public void FriendBoardWithoutFriends_HoldsOnlyTheLocalEntry()
    {
        var login = SignIn();

        var response = Board(LeaderboardTypeEnum.Friend, 12);

        var entry = Assert.Single(response.LeaderboardEntrys!);
        Assert.Equal((login.UserID, 0, 12), (entry.UserId, entry.Position, entry.RankScore));
    }

    /// <summary>
    /// The first row is an enum value outside the cases used elsewhere, unrelated to season 7; the
    /// second is a tier request with a score below zero.
    /// </summary>
    [Theory]
    [InlineData((LeaderboardTypeEnum)7, 25)]
    [InlineData(LeaderboardTypeEnum.Tier, -5)]
    public void BoardThatCannotBeAsked_IsAnsweredWithAnErrorAndFreesTheSlot(LeaderboardTypeEnum type, int score)
    {
        SignIn();
        Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetRankTitleData = true });

        var refused = Board(type, score);
        // A request sent while another is pending gets no answer, so this response proves that the
        // refusal ended the pending state.
        var next = Board(LeaderboardTypeEnum.Friend);

        Assert.False(refused.IsSuccess);
        Assert.True(next.IsSuccess);
    }

    [Fact]
    public void ErrorOfTheSecondCall_AnswersWithTheErrorOnly()
    {
        SignIn();
        // The fault hits GetLeaderboard and not the around-player call, so a local entry that was
        // already fetched must still be kept out of the failed response.
        World.Faults.FailNext(Operations.GetLeaderboard, 1, ServiceErrorCodes.InternalError);

        var response = Board(LeaderboardTypeEnum.Total);

        Assert.False(response.IsSuccess);
        Assert.Null(response.LocalUserEntry);
        Assert.Null(response.LeaderboardEntrys);
    }

    [Fact]
    public void SecondBoardWhilePending_GetsNoResponse()
    {
        SignIn();
        var responses = Record<GetLeaderboardTotalInfoResponseMsg>();

        MessageBus.Send(new GetLeaderboardTotalInfoRequestMsg { LeaderboardType = LeaderboardTypeEnum.Total, LeaderboardVersion = 7 });
        // The second request is for a different board type and is dropped all the same: the types
        // share one pending slot.
        MessageBus.Send(new GetLeaderboardTotalInfoRequestMsg { LeaderboardType = LeaderboardTypeEnum.Friend });
        RunFor(1);

        Assert.Single(responses);
    }
}
