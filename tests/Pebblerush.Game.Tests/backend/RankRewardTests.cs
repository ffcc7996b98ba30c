/*
 * Reads the season's table of rank rewards and claims rewards from it, with checks on row order,
 * bundles, errors and the goods granted. Some tests load their own RankReward title data into the
 * simulated server, which has to happen before the request that reads it. Claims depend on the
 * player's rank score and on whether the store catalogue has been fetched, so the calls within
 * those tests are ordered on purpose.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class RankRewardTests : BackendClientTest
{
    [Fact]
    public void Table_ListsTheSeasonRewardsWithTheirBundles()
    {
        SignIn();

        var response = Ask<GetRankRewardTableResponseMsg>(new GetRankRewardTableRequestMsg());

        Assert.True(response.IsSuccess);
        Assert.Equal(7, response.LeaderboardVersion);
        var rows = response.RankReward_List!;
        Assert.Equal([1, 2, 3, 4, 5], rows.Select(row => row.Id));
        Assert.Equal([100, 300, 800, 1500, 2500], rows.Select(row => row.Rp));
        var fourth = rows[3].RewardGoodsBundle!;
        Assert.Equal("bundle_rank_4", fourth.ItemId);
        // Goods keep their place in the bundle, and each is read through the accessor of its own
        // kind: the head at index 0, the gold at index 1.
        Assert.Equal(1, fourth.Goods_List[0]!.ToGoodsHead.HeadId);
        Assert.Equal(1500u, fourth.Goods_List[1]!.ToGoodsGold.Gold);
    }

    [Fact]
    public void TableRowsOutOfOrder_ComeOutById()
    {
        SignIn();
        // The rows are stored as 3, 1, 2, so a table passed through unsorted would fail the check
        // on ids.
        World.Server.LoadTitleData(new Dictionary<string, string>
        {
            ["RankReward"] = "{\"TableDatas\":[{\"Id\":1,\"RewardDatas\":[{\"Id\":3,\"Rp\":9,\"ItemId\":\"bundle_rank_3\"},{\"Id\":1,\"Rp\":1,\"ItemId\":\"bundle_rank_1\"},{\"Id\":2,\"Rp\":5,\"ItemId\":\"bundle_rank_2\"}]}]}",
        });

        var rows = Ask<GetRankRewardTableResponseMsg>(new GetRankRewardTableRequestMsg()).RankReward_List!;

        Assert.Equal([1, 2, 3], rows.Select(row => row.Id));
        // Checks that the bundle moved together with its row when the rows were sorted.
        Assert.Equal("bundle_rank_3", rows[2].RewardGoodsBundle!.ItemId);
    }

    [Fact]
    public void RewardRowWithoutABundle_IsAnsweredWithAnError()
    {
        SignIn();
        // The item id of the row names something other than a bundle. One such row fails the whole
        // table: the list is null, not shortened.
        World.Server.LoadTitleData(new Dictionary<string, string>
        {
            ["RankReward"] = "{\"TableDatas\":[{\"Id\":1,\"RewardDatas\":[{\"Id\":1,\"Rp\":1,\"ItemId\":\"char_1\"}]}]}",
        });

        var response = Ask<GetRankRewardTableResponseMsg>(new GetRankRewardTableRequestMsg());

        Assert.False(response.IsSuccess);
        Assert.Null(response.RankReward_List);
    }

    [Fact]
    public void Claim_GrantsTheRewardGoodsOnceAndOnlyForTheSeason()
    {
        var login = SignIn();
        // Four wins at 25 points each give 100, which just reaches reward 1 at 100 and stays below
        // reward 2 at 300.
        for (var i = 0; i < 4; i++)
        {
            PlayedMatch(GameModeEnum.TeamBattle, WonTeamBattle.Seats);
            Ask<GetTeamBattleResultResponseMsg>(WonTeamBattle.Request(login.UserID));
        }

        // The two refused claims come first, so the successful one also shows that a refusal does
        // not use up the reward. The repeat has to follow the success to be reported as already
        // taken.
        var wrongSeason = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 6, RankRewardId = 1 });
        var notReached = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 7, RankRewardId = 2 });
        var claimed = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 7, RankRewardId = 1 });
        var again = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 7, RankRewardId = 1 });

        Assert.Equal(CustomErrorTypeEnum.PF_RankReward_NotMatchLeaderboardVersion, wrongSeason.Error!.ErrorType);
        Assert.Equal(CustomErrorTypeEnum.PF_RankReward_NoHaveReward, notReached.Error!.ErrorType);
        Assert.True(claimed.IsSuccess);
        Assert.Equal(1, claimed.RankRewardId);
        Assert.Equal(300u, claimed.GrantedGoods_List![0]!.ToGoodsGold.Gold);
        // Entries of the list can be null, hence the null-conditional access.
        Assert.DoesNotContain(claimed.GrantedGoods_List, goods => goods?.GoodsTypeEnum is GoodsTypeEnum.Character or GoodsTypeEnum.Head);
        Assert.Empty(claimed.CharLvUpResultInfo_List!);
        Assert.Equal(CustomErrorTypeEnum.PF_RankReward_AlreadyGetReward, again.Error!.ErrorType);
        // A failed claim leaves the id at 0 and the list null, whereas a successful one without
        // level-ups has an empty level-up list.
        Assert.Equal((0, null), (again.RankRewardId, again.GrantedGoods_List));
    }

    [Fact]
    public void ClaimOfItems_ResolvesThemInTheLatestCatalogueAndNullBeforeOne()
    {
        SignIn();
        // A threshold of 0 makes both rewards claimable without playing a match, so the catalogue
        // is the only thing that differs between the two claims.
        World.Server.LoadTitleData(new Dictionary<string, string>
        {
            ["RankReward"] = "{\"TableDatas\":[{\"Id\":1,\"RewardDatas\":[{\"Id\":1,\"Rp\":0,\"ItemId\":\"bundle_rank_5\"},{\"Id\":2,\"Rp\":0,\"ItemId\":\"bundle_rank_4\"}]}]}",
        });

        var beforeCatalogue = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 7, RankRewardId = 1 });
        // Fetching the store items brings in the catalogue. The second claim takes the other
        // reward, since the first has been used up.
        Ask<GetStoreItemsResponseMsg>(new GetStoreItemsRequestMsg());
        var afterCatalogue = Ask<GrantUserRankRewardResponseMsg>(new GrantUserRankRewardRequestMsg { LeaderboardVersion = 7, RankRewardId = 2 });

        Assert.True(beforeCatalogue.IsSuccess);
        // Items that cannot be looked up yet stay in the list as null and keep their positions, so
        // the diamonds are still found at index 2. Currency needs no catalogue and is filled in
        // either way.
        Assert.Equal([null, null], beforeCatalogue.GrantedGoods_List!.Take(2));
        Assert.Equal(200u, beforeCatalogue.GrantedGoods_List![2]!.ToGoodsDiamond.Diamond);
        Assert.Equal(1, afterCatalogue.GrantedGoods_List![0]!.ToGoodsHead.HeadId);
        Assert.Equal(1500u, afterCatalogue.GrantedGoods_List![1]!.ToGoodsGold.Gold);
    }
}
