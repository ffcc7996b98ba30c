/*
 * Answers two requests: the list of rank rewards for the current leaderboard, and the claim of one
 * of them. The table takes two service calls in a row, title data and then the catalogue, and its
 * rows are joined from both in OnGetRankRewardTableResult. The claim is a single server function
 * call whose reply is turned into a list of goods. Both flows resolve item ids with FindGoods,
 * which searches the goods list shared with the store. The table flow refills that list itself,
 * while the claim relies on a catalogue loaded earlier in the run.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Tinderwick.Backend.BackendModels;
using Tinderwick.Backend.ClientModels;

namespace Tinderwick.Backend;

/// <summary>The season's rank reward table (title data and catalogue) and the claim of one reward.</summary>
public static partial class CommerceBackend
{
    private static readonly BackendRequestSlot<GetRankRewardTableRequestMsg> getRankRewardTableRequestMsg = new(OnGetRankRewardTableRequestMsg);
    private static readonly BackendRequestSlot<GrantUserRankRewardRequestMsg> grantUserRankRewardRequestMsg = new(OnGrantUserRankRewardRequestMsg);

    // This service's own title data, apart from the data service's caches.
    private static LeaderboardTitleData? _LeaderboardTitleData;
    /// <summary>
    /// Both title data fields carry values from the first callback to the second and then stay
    /// until ResetRankRewards.
    /// </summary>
    private static RankRewardTitleDataRaw? _RankRewardTitleDataRaw;

    public static void OnGetRankRewardTableRequestMsg(GetRankRewardTableRequestMsg msg) => getRankRewardTableRequestMsg.Begin<GetRankRewardTableResponseMsg>(msg, static _ =>
    {
        // Both keys are needed: the leaderboard data names the table id and version, and the rank
        // reward data holds the tables to pick from.
        var titleData = new CombinedInfoRequest { PlayerId = Backend.UserId, TitleDataKeys = [TitleDataKeys.Leaderboard, TitleDataKeys.RankReward] };
        BackendClient.GetCombinedInfo(titleData, OnGetRankRewardTable_GetPlayerCombinedInfoResult, OnGetRankRewardTableError);
    });

    /// <summary>
    /// Sends the version along with the reward id, the same value the table response hands out as
    /// LeaderboardVersion. A function can report PF_RankReward_NotMatchLeaderboardVersion as its
    /// own code.
    /// </summary>
    public static void OnGrantUserRankRewardRequestMsg(GrantUserRankRewardRequestMsg msg) => grantUserRankRewardRequestMsg.Begin<GrantUserRankRewardResponseMsg>(msg, static request =>
    {
        var arguments = new Dictionary<string, object?> { ["Version"] = request.LeaderboardVersion, ["RewardId"] = request.RankRewardId };
        Backend.ExecuteFunction(CloudScriptFunctionNames.GetRankReward, arguments, OnGrantUserRankRewardResult, OnGrantUserRankRewardError);
    });

    private static void OnGetRankRewardTable_GetPlayerCombinedInfoResult(CombinedInfoResult result)
    {
        // A key that is absent or unreadable does not stop the flow: its field keeps the value of
        // an earlier request. If there was none, the row building reports it.
        if (result.TitleData is { } titleData)
        {
            if (titleData.TryGetValue(TitleDataKeys.Leaderboard, out var board) && BackendJson.TryRead<LeaderboardTitleData>(board, out var boardData))
            {
                _LeaderboardTitleData = boardData;
            }

            if (titleData.TryGetValue(TitleDataKeys.RankReward, out var reward) && BackendJson.TryRead<RankRewardTitleDataRaw>(reward, out var rewardData))
            {
                _RankRewardTitleDataRaw = rewardData;
            }
        }

        // Started only after the title data is stored, because the next callback reads those
        // fields. Both calls share one error callback, so a failure of either ends the same
        // request.
        BackendClient.GetCatalog(new CatalogRequest { CatalogVersion = Backend.AppCatalogVersion }, OnGetRankRewardTableResult, OnGetRankRewardTableError);
    }

    private static void OnGetRankRewardTableResult(CatalogResult result)
    {
        // Has to run before the rows are built, since FindGoods sees only what this call puts in
        // the list.
        Process_GetCatalogItemsResult(result);
        getRankRewardTableRequestMsg.Succeed<GetRankRewardTableResponseMsg>(response =>
        {
            var board = _LeaderboardTitleData ?? throw new InvalidOperationException("no \"Leaderboard\" title data");
            // Takes the first table whose Id equals the leaderboard's RankRewardTableId, skipping
            // null entries.
            var table = _RankRewardTitleDataRaw?.TableDatas?.Find(data => data != null && data.Id == board.RankRewardTableId)
                ?? throw new InvalidOperationException("no rank reward table " + board.RankRewardTableId);
            var rows = new List<RankRewardTableItem>();
            foreach (var reward in table.RewardDatas ?? [])
            {
                // One reward that is missing from the catalogue, or is not a bundle, stops the
                // whole table. The rows are assigned to the response only at the end, so a
                // shortened list is never handed out.
                var bundle = FindGoods(reward.ItemId) as GoodsBundle ?? throw new InvalidOperationException("reward item \"" + reward.ItemId + "\" is no catalogue bundle");
                rows.Add(new RankRewardTableItem { Id = reward.Id, Rp = reward.Rp, RewardGoodsBundle = bundle });
            }

            // Ascending by Id, whatever order the title data has: 3, 1, 2 becomes 1, 2, 3.
            rows.Sort((a, b) => a.Id.CompareTo(b.Id));
            response.LeaderboardVersion = board.Version;
            response.RankReward_List = rows;
        });
    }

    private static void OnGrantUserRankRewardResult(FunctionCallResult result)
        => grantUserRankRewardRequestMsg.SucceedFunction<GrantUserRankRewardResponseMsg, GetRankRewardResultRaw>(result, static (response, granted) =>
        {
            var read = granted ?? throw new InvalidOperationException("\"GetRankReward\" returned nothing");
            var bag = read.ReceivedItemsBag ?? throw new InvalidOperationException("\"GetRankReward\" returned no items bag");
            // The order is fixed: items, character points entries, gold, diamonds. One item, two
            // Cps entries, AddGD 50 and AddDM 0 give four entries.
            var goods = new List<Goods?>();
            foreach (var item in bag.RealGrantedItems ?? [])
            {
                // An id that the goods list does not hold adds null and is not skipped, so readers
                // of GrantedGoods_List must allow null entries.
                goods.Add(FindGoods(item?.ItemId));
            }

            foreach (var cp in bag.Cps ?? [])
            {
                goods.Add(GoodsCp.NewInstance(BackendUtil.CharacterNumToCharacterType(cp.Id), cp.Cp));
            }

            // A zero amount adds no entry, so the list shows gold only when some was granted;
            // diamonds below work alike.
            if (bag.AddGD != 0)
            {
                goods.Add(GoodsGold.NewInstance(bag.AddGD));
            }

            if (bag.AddDM != 0)
            {
                goods.Add(GoodsDiamond.NewInstance(bag.AddDM));
            }

            response.RankRewardId = read.RankRewardId;
            response.GrantedGoods_List = goods;
            // A missing list becomes an empty one, so the response never carries null here.
            response.CharLvUpResultInfo_List = (read.LvUpResults ?? []).ConvertAll(BackendUtil.ToCharacterLevelUpResultInfo);
        });

    private static void OnGetRankRewardTableError(ServiceError error) => getRankRewardTableRequestMsg.Fail<GetRankRewardTableResponseMsg>(error);

    private static void OnGrantUserRankRewardError(ServiceError error) => grantUserRankRewardRequestMsg.Fail<GrantUserRankRewardResponseMsg>(error);

    /// <summary>
    /// Dropping the title data as well keeps a later table request from being answered with values
    /// read before the reset.
    /// </summary>
    private static void ResetRankRewards()
    {
        grantUserRankRewardRequestMsg.Take();
        getRankRewardTableRequestMsg.Take();
        _LeaderboardTitleData = null;
        _RankRewardTitleDataRaw = null;
    }
}
