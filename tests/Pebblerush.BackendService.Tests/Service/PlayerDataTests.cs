/*
 * Checks what players and titles look like through the combined info request: a new account,
 * another player's view, the seeded title records, a season change and data loaded over the seed.
 * Each test builds its own ServiceHarness, signs in for a session and reads with it, so no state
 * passes between tests. The season tests move the harness clock, after which a new sign-in is
 * needed before reading.
 */
using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;

namespace Pebblerush.BackendService.Tests.Service;

public class PlayerDataTests
{
    [Fact]
    public void CombinedInfo_ReturnsOnlyWhatWasAsked()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");

        var nothing = harness.Info(session, new CombinedInfoRequest());
        // "Missing" names no title record. The request still succeeds and the key is simply left
        // out of the answer.
        var some = harness.Info(session, new CombinedInfoRequest { TitleDataKeys = ["Build", "Missing"], ReadOnlyDataKeys = ["Char"], GetCurrencies = true });

        Assert.Equal(player, nothing.PlayerId);
        // Sections not asked for are null rather than empty, so a client can tell "not requested"
        // from "nothing there".
        Assert.Null(nothing.TitleData);
        Assert.Null(nothing.ReadOnlyData);
        Assert.Null(nothing.Inventory);
        Assert.Null(nothing.Profile);
        Assert.Null(nothing.Currencies);
        Assert.Null(nothing.Statistics);
        Assert.Equal(["Build"], some.TitleData!.Keys);
        Assert.Equal(["Char"], some.ReadOnlyData!.Keys);
        Assert.Null(some.Inventory);
        Assert.Null(some.Profile);
        Assert.NotNull(some.Currencies);
    }

    [Fact]
    public void NewAccount_StartsWithTheStarterCharacterAndBalances()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        // Expected balances come from default rules, so the test holds as long as the harness runs
        // the service on those same defaults.
        var rules = new ServiceRules();

        var info = harness.Info(session, new CombinedInfoRequest { ReadOnlyDataKeys = ["Char", "Equip", "Profile", "RankStat", "Ads", "RankReward"], GetInventory = true, GetCurrencies = true });

        Assert.Equal(rules.StartingGold, info.Currencies!["GD"]);
        Assert.Equal(rules.StartingDiamond, info.Currencies["DM"]);
        var starter = Assert.Single(info.Inventory!);
        Assert.Equal(("char_0", "char"), (starter.ItemId, starter.ItemClass));
        // Compared as text, so a change in property names, their order or the number format fails
        // here even when the values are equal.
        Assert.Equal("{\"Datas\":[{\"Id\":0,\"Rp\":0,\"Lv\":1,\"Cp\":0,\"Sp\":0,\"Hp\":0,\"Mp\":0,\"Fv\":0}]}", info.ReadOnlyData!["Char"].Value);
        Assert.Equal("{\"EquipDatas\":[{\"c\":0,\"h\":0,\"b\":0,\"w\":0}]}", info.ReadOnlyData["Equip"].Value);
        Assert.Equal("{\"UserId\":\"" + player + "\",\"DisplayName\":null,\"IconKey\":\"\"}", info.ReadOnlyData["Profile"].Value);
        // Six keys were asked for and six come back, so the rank, ads and reward records already
        // exist on an account that has never played.
        Assert.Equal(6, info.ReadOnlyData.Count);
    }

    [Fact]
    public void CombinedInfo_OfAnotherPlayer_AndOfAnUnknownOne()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        var (other, otherSession) = harness.SignIn("b");
        // Set before the read because a new account's display name is null, which would leave
        // nothing to recognise the other player by.
        harness.Call<UpdateDisplayNameResult>(otherSession, Operations.UpdateDisplayName, new UpdateDisplayNameRequest { DisplayName = "Other" });

        // The session belongs to "a" but PlayerId names "b": the request's PlayerId, not the
        // session, decides whose info is returned.
        var info = harness.Info(session, new CombinedInfoRequest { PlayerId = other, GetProfile = true });

        Assert.Equal(other, info.PlayerId);
        Assert.Equal("Other", info.Profile!.DisplayName);
        // An unknown player is an error, not an answer with empty sections.
        Assert.Equal(ServiceErrorCodes.AccountNotFound, harness.Fail(session, Operations.GetCombinedInfo, new CombinedInfoRequest { PlayerId = "NOPE", GetProfile = true }));
    }

    [Fact]
    public void CombinedInfo_OfAnotherPlayer_ShowsOnlyWhatTheirCardShows()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");
        var (other, otherSession) = harness.SignIn("b");
        // Gives the other player a rank record and statistics, so that the comparisons below do
        // not merely match empty against empty.
        harness.WinTeamBattle(otherSession, other);
        string[] allKeys = ["Profile", "RankStat", "RankStatArchive", "RankReward", "Char", "Equip", "Ads"];
        var everything = new CombinedInfoRequest
        {
            PlayerId = other,
            TitleDataKeys = ["Leaderboard"],
            ReadOnlyDataKeys = [.. allKeys],
            GetInventory = true,
            GetProfile = true,
            GetCurrencies = true,
            StatisticNames = ["KR"],
        };

        var theirs = harness.Info(session, everything);
        // The same request object is reused, so this may be changed only after the first answer is
        // in. A null PlayerId means the caller's own account.
        everything.PlayerId = null;
        var own = harness.Info(otherSession, everything);

        Assert.Null(theirs.Currencies);
        Assert.Null(theirs.Inventory);
        // Of the seven keys asked for, only these two are shown to someone else. The rest are left
        // out without an error.
        Assert.Equal(["Profile", "RankStat"], theirs.ReadOnlyData!.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(own.ReadOnlyData!["RankStat"].Value, theirs.ReadOnlyData["RankStat"].Value);
        Assert.Equal(other, theirs.Profile!.PlayerId);
        Assert.Equal(own.Statistics!.Select(value => (value.Name, value.Value)), theirs.Statistics!.Select(value => (value.Name, value.Value)));
        Assert.NotEmpty(theirs.Statistics!);
        // Title data belongs to no player, so it comes back whoever the request is about.
        Assert.Equal(["Leaderboard"], theirs.TitleData!.Keys);
        Assert.NotNull(own.Currencies);
        Assert.NotEmpty(own.Inventory!);
        // The owner gets all seven keys for the same request, which shows that the shorter answer
        // above came from who was asking and not from missing records.
        Assert.Equal(allKeys.Order(StringComparer.Ordinal), own.ReadOnlyData.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TitleData_HoldsTheSeededRecords()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        var title = harness.Info(session, new CombinedInfoRequest { TitleDataKeys = ["Build", "Rank", "GoldBattle", "Leaderboard", "RankReward"] }).TitleData!;

        var build = WireJson.Read<BuildTitle>(title["Build"])!;
        Assert.Equal(("0.3.4", "2", 226, true), (build.BuildVersion, build.CatalogVersion, build.CloudScriptRevision, build.Open));
        var ranks = WireJson.Read<RankTitle>(title["Rank"])!.RankDatas;
        Assert.Equal(0, ranks[0].Score);
        // Pairs each rank with the next: scores 0, 10, 20 would give (0,10) and (10,20). Strict
        // growth from 0 leaves no two ranks with the same threshold.
        Assert.True(ranks.Zip(ranks.Skip(1)).All(pair => pair.First.Score < pair.Second.Score));
        Assert.Equal(100, WireJson.Read<GoldBattleTitle>(title["GoldBattle"])!.FeeOf(1));
        var season = WireJson.Read<LeaderboardTitle>(title["Leaderboard"])!;
        Assert.Equal((7, "2027-01-01T00:00:00Z", 1), (season.Version, season.EndDate, season.RankRewardTableId));
        // The season's RankRewardTableId of 1 must point to a table that exists in the reward
        // record.
        Assert.Contains(WireJson.Read<RankRewardTitle>(title["RankReward"])!.TableDatas, table => table.Id == 1);
    }

    [Fact]
    public void Season_RollsWhenTheClockPassesItsEndAndTheGap()
    {
        using var harness = new ServiceHarness();
        // Sessions last a day, so each read signs in anew.
        int Version() => WireJson.Read<LeaderboardTitle>(harness.Info(harness.SignIn("a").Session, new CombinedInfoRequest { TitleDataKeys = ["Leaderboard"] }).TitleData!["Leaderboard"])!.Version;

        // Advance takes a span, so the harness start is subtracted to land on a fixed moment: 59
        // minutes after the season's end.
        harness.Clock.Advance(new DateTimeOffset(2027, 1, 1, 0, 59, 0, TimeSpan.Zero) - ServiceHarness.Start);
        Assert.Equal(7, Version());
        // Reaches exactly 60 minutes past the end. The season changes at that moment, not after
        // it, so 59 minutes still gives 7 and 60 gives 8.
        harness.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(8, Version());
    }

    [Fact]
    public void EndedSeason_MovesToTheArchiveWhenRead()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");
        harness.WinTeamBattle(session, player);

        // Lands on the first moment of the next season. The earlier session has expired by then,
        // so the next line replaces it.
        harness.Clock.Advance(new DateTimeOffset(2027, 1, 1, 1, 0, 0, TimeSpan.Zero) - ServiceHarness.Start);
        session = harness.SignIn("a").Session;
        var info = harness.Info(session, new CombinedInfoRequest { ReadOnlyDataKeys = ["RankStat", "RankStatArchive"] });

        // No battle is played between the clock change and this read, so reading alone must empty
        // the current record and fill the archive.
        Assert.Empty(WireJson.Read<RankStatData>(info.ReadOnlyData!["RankStat"].Value)!.Datas.Single().Codes);
        // The code begins with the number of the season it was earned in: 7 here, and 8 for the
        // battle won after the change.
        Assert.Equal(["7-25-25-1-1-1-1-1-0_0_0_0"], WireJson.Read<RankStatData>(info.ReadOnlyData["RankStatArchive"].Value)!.Datas.Single(d => d.Region == "KR").Codes);
        harness.WinTeamBattle(session, player);
        Assert.StartsWith("8-", harness.ReadOnly<RankStatData>(session, "RankStat").Datas.Single().Codes.Single());
    }

    [Fact]
    public void LoadedTitleDataAndCatalogue_ReplaceTheSeed()
    {
        using var harness = new ServiceHarness();
        var (_, session) = harness.SignIn("a");

        // The loaded text comes back unchanged below, so a record is replaced whole and not merged
        // with the seeded fields.
        harness.Service.LoadTitleData(new Dictionary<string, string> { ["Build"] = "{\"Open\":false}" });
        // Loading version "2" replaces all of its items: the catalogue read afterwards holds this
        // one only.
        harness.Service.LoadCatalog("2", [new CatalogItem { ItemId = "char_0", ItemClass = "char", CatalogVersion = "2", Prices = new() { ["GD"] = 0 } }]);

        Assert.Equal("{\"Open\":false}", harness.Info(session, new CombinedInfoRequest { TitleDataKeys = ["Build"] }).TitleData!["Build"]);
        Assert.Equal(["char_0"], harness.Call<CatalogResult>(session, Operations.GetCatalog, new CatalogRequest { CatalogVersion = "2" }).Items.Select(i => i.ItemId));
    }

    [Fact]
    public void FunctionCall_AskedToRecordAnEvent_RecordsOne()
    {
        using var harness = new ServiceHarness();
        var (player, session) = harness.SignIn("a");

        harness.Succeed<SetUserIconResultData>(session, "setUserIcon", new { IconKey = "icon_1" });

        // Exactly one event is expected, so the sign-in before it adds none to the list. Revision
        // 226 equals the CloudScriptRevision of the seeded Build record.
        Assert.Equal([("function_executed", "{\"FunctionName\":\"setUserIcon\",\"Revision\":226}")], harness.Service.EventsOf(player));
    }
}
