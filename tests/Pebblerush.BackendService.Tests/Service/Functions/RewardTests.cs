/*
 * Checks the rewards a player can claim, for watched ads and for season rank, and the operator
 * call that sets a season's rank directly. Ad rewards depend on the harness clock, which a test
 * moves past the waiting time; rank rewards become claimable once the season score reaches them
 * and are then marked as taken. Gold is read before a claim and again after the repeats and
 * refusals, so a second payout would show.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Functions;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service.Functions;

public class RewardTests
{
    [Fact]
    public void AdReward_IsGrantedOncePerWaitingTime()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        // Gold and waiting time are taken from the rules, so the test still holds when those
        // numbers are changed there.
        var rule = new ServiceRules().Ads.Single(ad => ad.Id == 1);
        var gold = harness.Balances(session)["GD"];

        var result = harness.Succeed<WatchAdsFunctionResult>(session, "WatchAds", new { AdsId = 1 });
        // The clock hasn't moved since the first claim, so the waiting time has not even begun to
        // run down.
        var refused = harness.Refusal(session, "WatchAds", new { AdsId = 1 });
        harness.Clock.Advance(TimeSpan.FromSeconds(rule.CooldownSeconds));
        // The same name signs in to the same account, so the balance at the end includes both
        // rewards.
        session = harness.SignIn("a").Session;
        harness.Succeed<WatchAdsFunctionResult>(session, "WatchAds", new { AdsId = 1 });

        Assert.Equal((1, rule.Gold, 0, "2026-12-18T16:00:00Z"), (result.AdsId, result.AddGD, result.AddDM, result.Tstamp));
        Assert.Equal(FunctionErrorCodes.AdNotReady, refused);
        Assert.Equal(gold + (2 * rule.Gold), harness.Balances(session)["GD"]);
        // An ad id the rules don't know fails as an invalid argument, unlike the waiting time,
        // which is refused with a code of its own.
        Assert.Equal("InvalidArgument", harness.Function(session, "WatchAds", new { AdsId = 7 }).ExecutionError?.Error);
    }

    [Fact]
    public void RankReward_IsGrantedOnceAfterTheSeasonScoreReachesIt()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        Assert.Equal(FunctionErrorCodes.NoSuchReward, harness.Refusal(session, "GetRankReward", new { Version = 7, RewardId = 1 }));

        // Four MVP wins of 25 reach the first reward at 100.
        for (var i = 0; i < 4; i++)
        {
            harness.WinTeamBattle(session, player);
        }

        // Reaching the score only lists the reward as open. Its gold comes with the claim below,
        // which turns the same entry to taken.
        Assert.Contains(harness.ReadOnly<RankRewardData>(session, "RankReward").RewardDatas, claim => claim.Id == 1 && !claim.IsGet);
        var gold = harness.Balances(session)["GD"];
        var result = harness.Succeed<GetRankRewardResultRaw>(session, "GetRankReward", new { Version = 7, RewardId = 1 });

        Assert.Equal((1, "bundle_rank_1", 300u, 0u), (result.RankRewardId, result.RewardItemId, result.ReceivedItemsBag.AddGD, result.ReceivedItemsBag.AddDM));
        Assert.Equal(gold + 300, harness.Balances(session)["GD"]);
        Assert.Contains(harness.ReadOnly<RankRewardData>(session, "RankReward").RewardDatas, claim => claim.Id == 1 && claim.IsGet);
        // A repeat, a claim for another season and a reward not yet reached each have their own
        // code. The balance check after them shows that none of the three paid.
        Assert.Equal(FunctionErrorCodes.RewardAlreadyClaimed, harness.Refusal(session, "GetRankReward", new { Version = 7, RewardId = 1 }));
        Assert.Equal(FunctionErrorCodes.RewardVersionMismatch, harness.Refusal(session, "GetRankReward", new { Version = 6, RewardId = 1 }));
        Assert.Equal(FunctionErrorCodes.NoSuchReward, harness.Refusal(session, "GetRankReward", new { Version = 7, RewardId = 2 }));
        Assert.Equal(gold + 300, harness.Balances(session)["GD"]);
    }
    [Fact]
    public void OperatorSeasonRank_SetsTheScoreBestBoardsAndReachedRewards_AnEndedSeasonGoesToTheArchive()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        Assert.Empty(harness.ReadOnly<RankStatData>(session, "RankStat").Datas);

        // The first number is the season score and the second the best score. The call with
        // seasonsAgo set to 1 writes to season 6, one before the current season 7, and so lands in
        // the archive.
        harness.Service.SetSeasonRank(player, "KR", 250, 900);
        harness.Service.SetSeasonRank(player, "KR", 600, 700, seasonsAgo: 1);

        var code = Assert.Single(harness.ReadOnly<RankStatData>(session, "RankStat").Region("KR").Codes);
        Assert.StartsWith("7-250-900-", code, StringComparison.Ordinal);
        Assert.StartsWith("6-600-700-", Assert.Single(harness.ReadOnly<RankStatData>(session, "RankStatArchive").Region("KR").Codes), StringComparison.Ordinal);
        // The board has to show the current score of 250, not the best of 900 or the archived 600.
        var board = harness.Call<LeaderboardResult>(session, Operations.GetLeaderboardAroundPlayer, new LeaderboardAroundPlayerRequest { StatisticName = "KR", MaxResultsCount = 1 });
        Assert.Equal(250, Assert.Single(board.Rows).StatValue);
        Assert.Equal([1, 2, 3], harness.ReadOnly<RankRewardData>(session, "RankReward").RewardDatas.Select(claim => claim.Id));
        harness.Succeed<GetRankRewardResultRaw>(session, "GetRankReward", new { Version = 7, RewardId = 3 });
        // Only rewards 1 to 3 were reached, so the fourth is refused just as if it didn't exist.
        Assert.Equal(FunctionErrorCodes.NoSuchReward, harness.Refusal(session, "GetRankReward", new { Version = 7, RewardId = 4 }));
        // A best score of 200 below a score of 300 contradicts itself, so the call throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => harness.Service.SetSeasonRank(player, "KR", 300, 200));
        Assert.Equal(harness.Balances(session)["DM"], harness.Service.Balance(player, "DM"));
        Assert.Equal(harness.Balances(session)["GD"], harness.Service.Balance(player, "GD"));
    }
}
